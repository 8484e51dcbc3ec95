using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Downdraft.Desktop.Audio;

/// <summary>
/// Sound through MonoGame: one-shots as WAV sound effects that overlap freely, a source's track
/// as a looping (or not) sound effect instance. Effects and music have their own volumes, and a
/// master mute. Whether a track is playing is answered in game time, as a headless run answers
/// it, so the game's logic never depends on the sound card; without one the game plays on
/// silently after one warning. A clip started more than once in one frame (two hazards touched
/// at once) plays once: the copies would sound together in phase, twice as loud and past full scale.
/// </summary>
public sealed class DesktopAudioOutput : IAudioOutput, IDisposable
{
    private readonly HostLog log;
    private readonly RecordingAudioOutput logic;
    private readonly AssetMemo<SoundEffect> effects;
    private readonly Dictionary<AudioSource, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly Func<long> frame;
    private readonly HashSet<string> startedThisFrame = [];
    private long startFrame = -1;
    private bool available = true;
    private bool hostPaused;
    private bool muted;
    private float effectsVolume = 1f;
    private float musicVolume = 1f;

    /// <param name="frame">The number of the frame being run, to tell which one-shots start together.</param>
    public DesktopAudioOutput(IAssetSource assets, HostLog log, Func<double> gameTime, Func<long> frame)
    {
        this.log = log;
        this.frame = frame;
        logic = new RecordingAudioOutput(gameTime);
        effects = new AssetMemo<SoundEffect>(assets, AssetKind.Audio, log, "it stays silent", ReadEffect, static e => e is NoAudioHardwareException);
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolumes();
        }
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public void PlayOneShot(AudioClip clip, float volume, AudioChannel channel)
    {
        logic.PlayOneShot(clip, volume, channel);
        logic.Played.Clear();
        if (!available || hostPaused || !FirstStartThisFrame(clip))
        {
            return;
        }

        Guard(() => Effect(clip)?.Play(Volume(volume, channel), 0f, 0f));
    }

    public void PlayTrack(AudioSource source, AudioClip clip, float volume, bool loop, AudioChannel channel)
    {
        logic.PlayTrack(source, clip, volume, loop, channel);
        logic.Played.Clear();
        StopInstance(source);
        if (!available)
        {
            return;
        }

        Guard(() =>
        {
            var effect = Effect(clip);
            if (effect is null)
            {
                return;
            }

            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Volume(volume, channel);
            tracks[source] = new Track(instance, volume, channel);
            if (!hostPaused)
            {
                instance.Play();
            }
        });
    }

    public void StopTrack(AudioSource source)
    {
        logic.StopTrack(source);
        StopInstance(source);
    }

    public void SetTrackPaused(AudioSource source, bool paused)
    {
        logic.SetTrackPaused(source, paused);
        if (tracks.TryGetValue(source, out var t))
        {
            tracks[source] = t with { PausedByGame = paused };
            Guard(() =>
            {
                if (paused)
                {
                    t.Instance.Pause();
                }
                else if (!hostPaused)
                {
                    t.Instance.Resume();
                }
            });
        }
    }

    public bool IsTrackPlaying(AudioSource source) => logic.IsTrackPlaying(source);

    /// <summary>The app's pause: every track holds where it is and goes on at the resume.</summary>
    public void SetHostPaused(bool paused)
    {
        hostPaused = paused;
        Guard(() =>
        {
            foreach (var t in tracks.Values)
            {
                if (paused)
                {
                    t.Instance.Pause();
                }
                else if (!t.PausedByGame && t.Instance.State == SoundState.Paused)
                {
                    t.Instance.Resume();
                }
            }
        });
    }

    public void Dispose()
    {
        foreach (var t in tracks.Values)
        {
            t.Instance.Dispose();
        }

        tracks.Clear();
        foreach (var e in effects.Loaded)
        {
            e.Dispose();
        }

        effects.Clear();
    }

    /// <summary>
    /// Every source plays at this share of its volume: the clips are mastered near full scale,
    /// so a chime, a whoosh and the music at once would otherwise sum past it and clip.
    /// </summary>
    internal const float MixHeadroom = 0.5f;

    private bool FirstStartThisFrame(AudioClip clip)
    {
        var now = frame();
        if (now != startFrame)
        {
            startFrame = now;
            startedThisFrame.Clear();
        }

        return startedThisFrame.Add(clip.name);
    }

    private float Volume(float volume, AudioChannel channel) =>
        muted ? 0f : Math.Clamp(volume * MixHeadroom * (channel == AudioChannel.Music ? musicVolume : effectsVolume), 0f, 1f);

    private void ApplyVolumes() => Guard(() =>
    {
        foreach (var t in tracks.Values)
        {
            t.Instance.Volume = Volume(t.Volume, t.Channel);
        }
    });

    private SoundEffect? Effect(AudioClip clip) => effects.Get(clip.name);

    private static SoundEffect ReadEffect(AssetData found)
    {
        using var stream = found.Open();
        return SoundEffect.FromStream(stream);
    }

    private void StopInstance(AudioSource source)
    {
        if (tracks.Remove(source, out var t))
        {
            Guard(() =>
            {
                t.Instance.Stop();
                t.Instance.Dispose();
            });
        }
    }

    private void Guard(Action play)
    {
        if (!available)
        {
            return;
        }

        try
        {
            play();
        }
        catch (NoAudioHardwareException)
        {
            available = false;
            log.Warning("no sound device; the game plays on silently");
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the next will play.
        }
    }

    private readonly record struct Track(SoundEffectInstance Instance, float Volume, AudioChannel Channel, bool PausedByGame = false);
}
