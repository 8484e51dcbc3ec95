/*
 * Ties each sound's file name to the method that renders it. The constructor stores delegates
 * only, so no audio is computed until a caller invokes Render on an asset. Effects are built at
 * SampleRate and the music at MusicSampleRate, so a consumer must not assume one rate for
 * everything in All.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>Every sound file of the game, by name.</summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>The music is long, so it is mono at a lower rate: a modest file that still sounds full.</summary>
    public const int MusicSampleRate = 24000;

    public SoundBank()
    {
        var impacts = new ImpactSounds(SampleRate);
        var chimes = new StarChimes(SampleRate);
        var perk = new PerkSounds(SampleRate);
        var chute = new ChuteSounds(SampleRate);
        var jingles = new Jingles(SampleRate);
        var passes = new PassSounds(SampleRate);
        var effects = new List<SoundAsset>
        {
            new("Hit", impacts.Hit),
            new("HitSurvived", impacts.HitSurvived),
            new("Death", impacts.Death),
        };
        for (int number = 1; number <= StarChimes.Count; number++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each delegate,
            // run after the loop, would see 6 and Star would throw; with it, Star1 to Star5 keep
            // their own number.
            int star = number;
            effects.Add(new SoundAsset($"Star{star}", () => chimes.Star(star)));
        }
        effects.Add(new SoundAsset("PerkStart", perk.PerkStart));
        effects.Add(new SoundAsset("PerkEnd", perk.PerkEnd));
        effects.Add(new SoundAsset("LevelUp", jingles.LevelUp));
        effects.Add(new SoundAsset("ChuteOpen", chute.ChuteOpen));
        effects.Add(new SoundAsset("ChuteClose", chute.ChuteClose));
        effects.Add(new SoundAsset("MenuStart", jingles.MenuStart));
        effects.Add(new SoundAsset("Whoosh", passes.Whoosh));
        Effects = effects;
        Loop = new MusicLoop(MusicSampleRate);
        Music = new SoundAsset("Music", Loop.Render);
    }

    public IReadOnlyList<SoundAsset> Effects { get; }

    /// <summary>
    /// The same instance that Music renders from.
    /// </summary>
    public MusicLoop Loop { get; }

    public SoundAsset Music { get; }

    /// <summary>
    /// Lazily puts the music after the effects and leaves Effects itself unchanged.
    /// </summary>
    public IEnumerable<SoundAsset> All => Effects.Append(Music);
}
