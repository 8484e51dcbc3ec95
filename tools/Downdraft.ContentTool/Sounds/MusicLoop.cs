using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>
/// The round's music: sixteen bars in C major at 125 BPM, bass, pad, arpeggio, a lead that
/// enters in bar 5 and light drums, with a snare fill in the last bar that leads back into the
/// first. At 125 BPM a bar is exactly 84,672 samples at 44.1 kHz, so the loop is a whole number
/// of bars to the sample.
/// </summary>
public sealed class MusicLoop
{
    public const int Bpm = 125;
    public const int Bars = 16;
    public const int BeatsPerBar = 4;
    public const double PeakDb = -6;

    private const int StepsPerBar = 16;
    // Long enough for every echo and the reverb to die away before they are folded onto the start.
    private const double TailSeconds = 3;

    // One chord per bar: I-V-vi-IV twice, then a lift through IV-V-iii-vi and home with IV-V-I-V.
    private readonly string[] chordNames = ["C", "G", "Am", "F", "C", "G", "Am", "F", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    private readonly Dictionary<string, (int Bass, int[] Pad)> chords = new()
    {
        ["C"] = (36, [60, 64, 67]),
        ["G"] = (43, [59, 62, 67]),
        ["Am"] = (45, [60, 64, 69]),
        ["F"] = (41, [60, 65, 69]),
        ["Em"] = (40, [59, 64, 67]),
    };

    // The lead in eighth notes, a bar a line from bar 5: a note name, "-" to hold, "." to rest.
    private readonly string[] melody =
    [
        "G5 - E5 G5 C6 - G5 -",
        "B5 - A5 G5 D5 - G5 -",
        "A5 - C6 A5 E5 - A5 G5",
        "F5 - A5 C6 A5 - G5 -",
        "C6 - A5 F5 C6 - D6 C6",
        "B5 - G5 D5 B5 - C6 B5",
        "G5 - E5 B4 G5 - A5 G5",
        "E5 - A5 C6 E6 - D6 C6",
        "A5 - F5 A5 C6 - A5 -",
        "B5 - D6 B5 G5 - B5 -",
        "C6 - G5 E5 C5 - E5 G5",
        "D5 - G5 B5 D6 - . .",
    ];
    private const int MelodyFirstBar = 4;

    private readonly int[] arpeggio = [0, 1, 2, 3, 1, 2, 3, 2, 0, 1, 2, 3, 1, 2, 3, 2];

    public MusicLoop(int sampleRate)
    {
        if (sampleRate * 60L * BeatsPerBar % Bpm != 0)
        {
            throw new ArgumentException($"at {sampleRate} Hz a bar of {Bpm} BPM is not a whole number of samples", nameof(sampleRate));
        }

        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int SamplesPerBar => (int)(SampleRate * 60L * BeatsPerBar / Bpm);

    public int LoopLength => SamplesPerBar * Bars;

    private double BarSeconds => (double)SamplesPerBar / SampleRate;

    private double StepSeconds => BarSeconds / StepsPerBar;

    public AudioBuffer Render()
    {
        int total = LoopLength + (int)(TailSeconds * SampleRate);
        var dry = new AudioBuffer(SampleRate, 2, total);
        var send = new AudioBuffer(SampleRate, 2, total);
        var leadBus = new AudioBuffer(SampleRate, 1, total);
        var kit = new DrumKit(Kick(), Snare(), Cymbal(0.035, 0.25, 7500, seed: 103), Cymbal(0.18, 0.15, 7000, seed: 104), Cymbal(1.2, 0.2, 5000, seed: 105));
        for (int bar = 0; bar < Bars; bar++)
        {
            var (bass, pad) = chords[chordNames[bar]];
            double start = bar * BarSeconds;
            PlayBass(dry, start, bass);
            PlayPad(dry, send, start, pad);
            PlayArpeggio(dry, send, start, pad);
            PlayDrums(dry, send, kit, bar, start);
            if (bar >= MelodyFirstBar)
            {
                PlayLead(leadBus, start, melody[bar - MelodyFirstBar]);
            }
        }
        double[] lead = leadBus.Channel(0);
        dry.Add(lead, 0, 1, -0.05);
        send.Add(lead, 0, 0.5, -0.05);
        // A dotted-eighth echo, to the right of the lead.
        dry.Add(new Echo(3 * StepSeconds, 0.3, 2500).Repeats(lead, SampleRate), 0, 0.35, 0.5);
        dry.Add(new Reverb(0.6, 0.45, 1.0).Wet(send), 0.35);
        AudioBuffer loop = dry.FoldToLoop(LoopLength);
        Mastering.FinishMusic(loop, PeakDb);
        return loop;
    }

    private void PlayBass(AudioBuffer mix, double barStart, int root)
    {
        for (int eighth = 0; eighth < 8; eighth++)
        {
            // Root on the beat, octave on the off-beat: the bounce that keeps it cheerful.
            double hz = Pitch.Hz(root + (eighth % 2 == 1 ? 12 : 0));
            double gate = 2 * StepSeconds - 0.02;
            var bass = new Tone
            {
                Wave = Waveform.Square,
                Pitch = hz,
                Filter = FilterShape.LowPass,
                Cutoff = new Sweep(1400, 500, 0.12),
                Resonance = 1.2,
                Envelope = new Envelope(0.003, 0.15, 0.55, 0.04),
                Gate = gate,
                Gain = eighth % 2 == 0 ? 0.32 : 0.26,
            };
            double start = barStart + eighth * 2 * StepSeconds;
            mix.Play(bass, start);
            mix.Play(bass with { Wave = Waveform.Sine, Filter = FilterShape.None, Gain = 0.25 }, start);
        }
    }

    private void PlayPad(AudioBuffer mix, AudioBuffer send, double barStart, int[] notes)
    {
        foreach (int note in notes)
        {
            // Two slightly detuned voices a note: a soft chorus.
            foreach (double detune in (double[])[1.0, 1.004])
            {
                var pad = new Tone
                {
                    Wave = Waveform.Triangle,
                    Pitch = Pitch.Hz(note) * detune,
                    Filter = FilterShape.LowPass,
                    Cutoff = 1800,
                    Envelope = new Envelope(0.08, 0.3, 0.6, 0.3),
                    Gate = BarSeconds - 0.1,
                    Gain = 0.09,
                };
                double[] signal = pad.Render(SampleRate);
                int offset = (int)Math.Round(barStart * SampleRate);
                mix.Add(signal, offset, 1, -0.35);
                send.Add(signal, offset, 0.6, -0.35);
            }
        }
    }

    private void PlayArpeggio(AudioBuffer mix, AudioBuffer send, double barStart, int[] notes)
    {
        int[] tones = [notes[0] + 12, notes[1] + 12, notes[2] + 12, notes[0] + 24];
        for (int step = 0; step < StepsPerBar; step++)
        {
            var blip = new Tone
            {
                Wave = Waveform.Square,
                Duty = 0.25,
                Pitch = Pitch.Hz(tones[arpeggio[step]]),
                Filter = FilterShape.LowPass,
                Cutoff = 3000,
                Envelope = new Envelope(0.002, 0.09, 0, 0.02),
                Gate = 0.1,
                Gain = step % 4 == 0 ? 0.22 : 0.16,
            };
            double[] signal = blip.Render(SampleRate);
            int offset = (int)Math.Round((barStart + step * StepSeconds) * SampleRate);
            mix.Add(signal, offset, 1, 0.35);
            send.Add(signal, offset, 0.5, 0.35);
        }
    }

    private void PlayDrums(AudioBuffer mix, AudioBuffer send, DrumKit kit, int bar, double barStart)
    {
        int At(int step) => (int)Math.Round((barStart + step * StepSeconds) * SampleRate);

        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            mix.Add(kit.Kick, At(4 * beat));
        }

        bool fill = bar == Bars - 1;
        int[] snareSteps = fill ? [4, 12, 13, 14, 15] : [4, 12];
        foreach (int step in snareSteps)
        {
            // The fill swells into the loop's first bar.
            double gain = fill && step > 12 ? 0.5 + 0.15 * (step - 12) : 1;
            mix.Add(kit.Snare, At(step), gain, 0.05);
            send.Add(kit.Snare, At(step), 0.4 * gain, 0.05);
        }
        for (int step = 2; step < StepsPerBar; step += 4)
        {
            mix.Add(kit.Hat, At(step), 1, 0.25);
        }
        // After the first phrase the hats double up into sixteenths.
        if (bar >= MelodyFirstBar)
        {
            for (int step = 1; step < StepsPerBar; step += 2)
            {
                mix.Add(kit.Hat, At(step), 0.4, 0.25);
            }
        }

        if (bar % 2 == 1 && !fill)
        {
            mix.Add(kit.OpenHat, At(14), 1, 0.25);
        }

        if (bar % 8 == 0)
        {
            mix.Add(kit.Crash, At(0), 1, -0.2);
        }
    }

    private double[] Kick()
    {
        var body = new Tone { Pitch = new Sweep(160, 48, 0.09), Envelope = Envelope.Strike(0.001, 0.28), Gain = 0.55 }.Render(SampleRate);
        var click = new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.LowPass,
            Cutoff = 3000,
            Envelope = Envelope.Strike(0.0003, 0.006),
            Gain = 0.3,
            Seed = 101,
        }.Render(SampleRate);
        for (int i = 0; i < click.Length; i++)
        {
            body[i] += click[i];
        }

        return body;
    }

    private double[] Snare()
    {
        var rattle = new Tone
        {
            Wave = Waveform.Noise,
            Filter = FilterShape.BandPass,
            Cutoff = 2000,
            Resonance = 0.6,
            Envelope = Envelope.Strike(0.001, 0.16),
            Gain = 0.55,
            Seed = 102,
        }.Render(SampleRate);
        var body = new Tone { Wave = Waveform.Triangle, Pitch = new Sweep(240, 170, 0.05), Envelope = Envelope.Strike(0.001, 0.09), Gain = 0.4 }.Render(SampleRate);
        for (int i = 0; i < body.Length; i++)
        {
            rattle[i] += body[i];
        }

        return rattle;
    }

    private double[] Cymbal(double decay, double gain, double cutoff, uint seed) => new Tone
    {
        Wave = Waveform.Noise,
        Filter = FilterShape.HighPass,
        Cutoff = cutoff,
        Envelope = Envelope.Strike(0.0005, decay),
        Gain = gain,
        Seed = seed,
    }.Render(SampleRate);

    // Each drum is rendered once and struck wherever the pattern asks, like a sampler.
    private sealed record DrumKit(double[] Kick, double[] Snare, double[] Hat, double[] OpenHat, double[] Crash);

    private void PlayLead(AudioBuffer bus, double barStart, string line)
    {
        string[] slots = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (slots.Length != 8)
        {
            throw new InvalidOperationException($"a melody bar needs 8 eighth notes: \"{line}\"");
        }

        double eighth = 2 * StepSeconds;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            if (slots[slot] is "-" or ".")
            {
                continue;
            }

            int length = 1;
            while (slot + length < slots.Length && slots[slot + length] == "-")
            {
                length++;
            }

            bus.Play(new Tone
            {
                Wave = Waveform.Square,
                Duty = 0.35,
                Pitch = Pitch.Hz(slots[slot]),
                VibratoDepth = 0.15,
                VibratoRate = 5.5,
                VibratoDelay = 0.15,
                Filter = FilterShape.LowPass,
                Cutoff = 5000,
                Envelope = new Envelope(0.004, 0.1, 0.7, 0.06),
                Gate = length * eighth - 0.03,
                Gain = 0.3,
            }, barStart + slot * eighth);
        }
    }
}
