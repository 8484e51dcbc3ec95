/*
 * Builds two short tunes in C major as mono buffers. Each method places notes by start time in
 * seconds, adds reverb to the whole mix, finishes the level and returns the buffer. Brass makes
 * the fanfare's notes, while the start jingle builds its own blips. Buffer lengths leave room
 * after the last note for the reverb.
 */
using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>Short tunes: the new-level fanfare and the start jingle.</summary>
public sealed class Jingles(int sampleRate)
{
    public AudioBuffer LevelUp()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 1.3);
        // "Ta-ta-ta-taaa" on a brassy, filtered saw.
        string[] pickup = ["C5", "E5", "G5"];
        for (int k = 0; k < pickup.Length; k++)
        {
            // Starts at 0, 0.09 and 0.18 s; the 0.07 s gate closes before the next note begins.
            sound.Play(Brass(Pitch.Hz(pickup[k]), 0.07, 0.45), k * 0.09);
        }

        // Three pickup notes times 0.09 s: the long chord falls on the next beat of the same
        // spacing. Changing the pickup's length or spacing means changing this too.
        const double Arrival = 0.27;
        sound.Play(Brass(Pitch.Hz("C6"), 0.55, 0.5) with { VibratoDepth = 0.25, VibratoRate = 6, VibratoDelay = 0.15 }, Arrival);
        // The cast gives the bracketed list a type, which foreach cannot work out alone. These
        // notes fill in the chord at half the top note's gain, without its vibrato.
        foreach (string note in (string[])["E5", "G5"])
        {
            sound.Play(Brass(Pitch.Hz(note), 0.55, 0.25), Arrival);
        }

        sound.Play(new Tone
        {
            Wave = Waveform.Triangle,
            Pitch = Pitch.Hz("C3"),
            Envelope = new Envelope(0.005, 0.2, 0.6, 0.2),
            Gate = 0.55,
            Gain = 0.5,
        }, Arrival);
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.HighPass,
            Cutoff = 6000,
            Envelope = Envelope.Strike(0.002, 0.5, 2.5),
            Gain = 0.08,
            Seed = 71,
        }, Arrival);
        // Reverb goes before finishing, so that the finished level includes the tail.
        new Reverb(0.6, 0.35, 0.25).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    public AudioBuffer MenuStart()
    {
        var sound = AudioBuffer.OfSeconds(sampleRate, 1, 0.7);
        // The click of the button...
        sound.Play(new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.HighPass,
            Cutoff = 4000,
            Envelope = Envelope.Strike(0.0003, 0.012),
            Gain = 0.8,
            Seed = 81,
        }, 0);
        sound.Play(new Tone { Pitch = 2400, Envelope = Envelope.Strike(0.0005, 0.02), Gain = 0.4 }, 0);
        // ...and a quick rising "let's go".
        (string Note, double Start, double Gate)[] tune = [("G5", 0.02, 0.07), ("C6", 0.10, 0.07), ("E6", 0.18, 0.07), ("G6", 0.26, 0.28)];
        // Notes start 0.08 s apart, the first 20 ms after the click. The last is held until about
        // 0.26 + 0.28 + 0.08 = 0.62 s, inside the 0.7 s buffer.
        foreach (var (note, start, gate) in tune)
        {
            var blip = new Tone
            {
                Wave = Waveform.Square,
                Duty = 0.25,
                Pitch = Pitch.Hz(note),
                Filter = FilterShape.LowPass,
                Cutoff = 7000,
                Envelope = new Envelope(0.003, 0.08, 0.6, 0.08),
                Gate = gate,
                Gain = 0.4,
            };
            sound.Play(blip, start);
            // Halving the frequency puts this softer copy an octave below.
            sound.Play(blip with { Wave = Waveform.Triangle, Pitch = Pitch.Hz(note) / 2, Gain = 0.3 }, start);
        }
        new Reverb(0.5, 0.4, 0.25).Apply(sound);
        Mastering.FinishEffect(sound, -12);
        return sound;
    }

    /// <summary>
    /// The filter opens within 0.05 s, so even the 0.07 s pickup notes reach their full brightness.
    /// Callers add vibrato through a with-copy.
    /// </summary>
    private static Tone Brass(double hz, double gate, double gain) => new()
    {
        Wave = Waveform.Saw,
        Pitch = hz,
        Filter = FilterShape.LowPass,
        Cutoff = new Sweep(1200, 4000, 0.05),
        Resonance = 1.1,
        Envelope = new Envelope(0.006, 0.1, 0.75, 0.12),
        Gate = gate,
        Gain = gain,
    };
}
