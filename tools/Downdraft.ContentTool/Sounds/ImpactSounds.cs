/*
 * Builds the egg's three impact sounds as mono buffers. Each public method layers tones at start
 * times in seconds, then finishes the mix and returns it. Crack and Grit supply the shell noise
 * for the hit and the death, varied by seed and gain, and PlayWah adds one note of the death tune
 * straight into the buffer it is given.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>The egg being hurt: the hazard hit, the survived-hit "ouch" and the final crack.</summary>
public sealed class ImpactSounds(int sampleRate)
{
    public AudioBuffer Hit()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.42);
        // The body of the blow: a thump that drops in pitch.
        sound.Play(new Tone { Pitch = new Sweep(190, 45, 0.14), Envelope = Envelope.Strike(0.001, 0.32), Gain = 1.0 }, 0);
        sound.Play(new Tone
        {
            Wave = Waveform.Square,
            Pitch = new Sweep(120, 50, 0.1),
            Filter = FilterShape.LowPass,
            Cutoff = 900,
            Envelope = Envelope.Strike(0.001, 0.12),
            Gain = 0.45,
        }, 0);
        // The shell cracking, and grit that makes it crunch rather than knock.
        sound.Play(Crack(seed: 11, gain: 1.6), 0);
        // Starts 4 ms behind the crack and decays more slowly, so it trails after it.
        sound.Play(Grit(seed: 12, gain: 0.6), 0.004);
        Mastering.FinishEffect(sound, -10);
        return sound;
    }

    public AudioBuffer HitSurvived()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.5);
        sound.Play(new Tone { Pitch = new Sweep(260, 110, 0.08), Envelope = Envelope.Strike(0.001, 0.1), Gain = 0.7 }, 0);
        // "Ouch": a falling, wobbling whine, doubled an octave down for body.
        var ouch = new Tone
        {
            Wave = Waveform.Square,
            Duty = 0.3,
            Pitch = new Sweep(880, 520, 0.32),
            VibratoDepth = 1.2,
            VibratoRate = 13,
            Filter = FilterShape.LowPass,
            Cutoff = new Sweep(4000, 1400, 0.35),
            Envelope = new Envelope(0.008, 0.12, 0.55, 0.12),
            Gate = 0.3,
            Gain = 0.6,
        };
        sound.Play(ouch, 0.01);
        // The copy keeps the filter, vibrato, envelope and gate. Both ends of the sweep are half
        // of 880 and 520 over the same 0.32 s, which holds the octave all the way down; change the
        // two sweeps together.
        sound.Play(ouch with { Wave = Waveform.Triangle, Pitch = new Sweep(440, 260, 0.32), Gain = 0.5 }, 0.01);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    public AudioBuffer Death()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 1.45);
        // The shell gives way in three quick cracks over a dull thud...
        sound.Play(new Tone { Pitch = new Sweep(150, 50, 0.12), Envelope = Envelope.Strike(0.001, 0.22), Gain = 0.8 }, 0);
        // Start times in seconds; the length of this array sets how many cracks are played.
        double[] cracks = [0, 0.045, 0.1];
        for (int k = 0; k < cracks.Length; k++)
        {
            // Gains fall 1.3, 1.0, 0.7, so a fifth crack would reach 0.1 and a sixth would go
            // negative. Each crack gets its own seed, so the three do not sound like one sample
            // repeated.
            sound.Play(Crack(seed: 31 + (uint)k, gain: 1.3 - 0.3 * k), cracks[k]);
            sound.Play(Grit(seed: 41 + (uint)k, gain: 0.4), cracks[k]);
        }
        // ...then a sad "wah, wah, wah, waaah", each note opening like a muted horn.
        string[] notes = ["G4", "F#4", "F4"];
        for (int k = 0; k < notes.Length; k++)
        {
            // The notes start at 0.18, 0.36 and 0.54 s.
            PlayWah(sound, Pitch.Hz(notes[k]), 0.18 + 0.18 * k, 0.14, vibrato: 0);
        }

        // Takes the next place in the 0.18 s spacing, so adding a note to the array means moving
        // this one. It ends near 0.72 + 0.5 + 0.12 = 1.34 s, which leaves about 0.1 s of the
        // buffer for the reverb.
        PlayWah(sound, Pitch.Hz("E4"), 0.72, 0.5, vibrato: 0.5);
        new Reverb(0.4, 0.5, 0.15).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    /// <summary>
    /// The filter opening from 500 to 2200 in 0.08 s makes the "wah". Pitch sags by 3%, about half
    /// a semitone, over slightly more than the gate, so it is still falling as the note dies away.
    /// A vibrato of 0 keeps a note steady.
    /// </summary>
    private static void PlayWah(AudioBuffer sound, double hz, double start, double gate, double vibrato)
    {
        var wah = new Tone
        {
            Wave = Waveform.Square,
            Duty = 0.45,
            Pitch = new Sweep(hz, hz * 0.97, gate + 0.1),
            VibratoDepth = vibrato,
            VibratoRate = 5.5,
            VibratoDelay = 0.1,
            Filter = FilterShape.LowPass,
            Cutoff = new Sweep(500, 2200, 0.08),
            Resonance = 1.5,
            Envelope = new Envelope(0.01, 0.08, 0.7, 0.12),
            Gate = gate,
            Gain = 0.45,
        };
        sound.Play(wah, start);
        // Same note an octave down; both ends of the sweep are halved so the two voices sag
        // together.
        sound.Play(wah with { Wave = Waveform.Triangle, Pitch = new Sweep(hz / 2, hz / 2 * 0.97, gate + 0.1), Gain = 0.35 }, start);
    }

    private static Tone Crack(uint seed, double gain) => new()
    {
        Wave = Waveform.Noise,
        Filter = FilterShape.BandPass,
        Cutoff = new Sweep(3200, 1800, 0.05),
        Resonance = 0.9,
        Envelope = Envelope.Strike(0.0005, 0.07, 4),
        Gain = gain,
        Seed = seed,
    };

    /// <summary>
    /// Here the pitch of the noise sweeps and the filter stands still, the reverse of Crack.
    /// </summary>
    private static Tone Grit(uint seed, double gain) => new()
    {
        Wave = Waveform.SteppedNoise,
        Pitch = new Sweep(4000, 700, 0.15),
        Filter = FilterShape.LowPass,
        Cutoff = 5000,
        Envelope = Envelope.Strike(0.001, 0.16, 2.5),
        Gain = gain,
        Seed = seed,
    };
}
