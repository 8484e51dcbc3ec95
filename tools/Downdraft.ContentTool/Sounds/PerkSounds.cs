/*
 * Builds two sound effects, each in a fresh buffer from layers started at given seconds: a run of
 * short notes from Blip over longer sweeping tones. Reverb follows once every layer is in, so it
 * covers them all, and mastering comes last so that it works on the finished mix. The two methods
 * share only the sample rate and Blip, so they can be called in any order.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>The golden perk powering up and winding down.</summary>
public sealed class PerkSounds(int sampleRate)
{
    public AudioBuffer PerkStart()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 1.0);
        string[] climb = ["C5", "E5", "G5", "C6", "E6", "G6", "C7"];
        for (int k = 0; k < climb.Length; k++)
        {
            // Notes start 0.06 s apart but have a gate of 0.07, so neighbours overlap slightly.
            // The seventh starts at 6 * 0.06 = 0.36.
            sound.Play(Blip(Pitch.Hz(climb[k]), duty: 0.25, gain: 0.35), k * 0.06);
        }
        // The rising engine under the arpeggio, opening up as it climbs.
        sound.Play(new Tone
        {
            Wave = Waveform.Saw,
            Pitch = new Sweep(180, 1400, 0.6),
            VibratoDepth = 0.3,
            VibratoRate = 9,
            Filter = FilterShape.LowPass,
            Cutoff = new Sweep(600, 7000, 0.6),
            Resonance = 2,
            Envelope = new Envelope(0.05, 0.2, 0.7, 0.25),
            Gate = 0.55,
            Gain = 0.35,
        }, 0);
        // The noise band climbs over the same 0.6 s as the engine's pitch and filter; keep the
        // three lengths equal or the layers stop rising together.
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = new Sweep(500, 8000, 0.6),
            Resonance = 1.5,
            Envelope = new Envelope(0.3, 0.2, 0.4, 0.2),
            Gate = 0.5,
            Gain = 0.5,
            Seed = 21,
        }, 0);
        // Arrival: a glittering major chord.
        foreach (string note in (string[])["C6", "E6", "G6", "C7"])
        {
            // 0.42 is 7 * 0.06, the slot right after the last climbing note, so a change to the
            // step or the number of notes must move the chord too.
            sound.Play(new Tone
            {
                Wave = Waveform.Triangle,
                Pitch = Pitch.Hz(note),
                TremoloDepth = 0.5,
                TremoloRate = 16,
                Envelope = new Envelope(0.005, 0.3, 0.3, 0.25),
                Gate = 0.3,
                Gain = 0.25,
            }, 0.42);
        }
        new Reverb(0.6, 0.3, 0.3).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    public AudioBuffer PerkEnd()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.8);
        var fall = new Tone
        {
            Wave = Waveform.Square,
            Duty = 0.4,
            Pitch = new Sweep(1300, 150, 0.6),
            VibratoDepth = 0.6,
            VibratoRate = 10,
            Filter = FilterShape.LowPass,
            Cutoff = new Sweep(6000, 500, 0.6),
            Envelope = new Envelope(0.005, 0.1, 0.7, 0.15),
            Gate = 0.5,
            Gain = 0.5,
        };
        sound.Play(fall, 0);
        // The copy keeps the vibrato, filter, envelope and gate of the first tone, so edits there
        // reach both layers. Its sweep has half the frequencies (1300 to 650, 150 to 75), which
        // keeps it an octave below all the way down.
        sound.Play(fall with { Wave = Waveform.Triangle, Pitch = new Sweep(650, 75, 0.6), Gain = 0.6 }, 0);
        string[] descent = ["G6", "E6", "C6", "G5", "E5", "C5"];
        for (int k = 0; k < descent.Length; k++)
        {
            // Quieter than the notes of PerkStart (0.2 against 0.35), leaving the falling tones in
            // front. The last of the six starts at 5 * 0.07 = 0.35.
            sound.Play(Blip(Pitch.Hz(descent[k]), duty: 0.125, gain: 0.2), k * 0.07);
        }

        new Reverb(0.5, 0.4, 0.25).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    private static Tone Blip(double hz, double duty, double gain) => new()
    {
        Wave = Waveform.Square,
        Duty = duty,
        Pitch = hz,
        Filter = FilterShape.LowPass,
        Cutoff = 6000,
        Envelope = new Envelope(0.003, 0.06, 0.5, 0.05),
        Gate = 0.07,
        Gain = gain,
    };
}
