using Downdraft.ContentTool.Synth;

namespace Downdraft.ContentTool.Sounds;

/// <summary>
/// The round's music: 64 bars in C major at 125 BPM (just over two minutes), in sections that
/// take turns so a long round never hears the same minute twice: a soft intro, the main theme,
/// a lift with a melody of its own, a breakdown without drums, the theme again with a higher
/// counter-line, and a turnaround whose snare fill leads back into the intro. Bass, pad,
/// arpeggio, lead and light drums, each section using its own mix of them. A bar is a whole
/// number of samples at the rates it is rendered at, so the loop is a whole number of bars to
/// the sample.
/// </summary>
public sealed class MusicLoop
{
    public const int Bpm = 125;
    public const int BeatsPerBar = 4;
    public const double PeakDb = -7;

    private const int StepsPerBar = 16;
    // Long enough for every echo and the reverb to die away before they are folded onto the start.
    private const double TailSeconds = 3;

    private static readonly Dictionary<string, (int Bass, int[] Pad)> Chords = new()
    {
        ["C"] = (36, [60, 64, 67]),
        ["G"] = (43, [59, 62, 67]),
        ["Am"] = (45, [60, 64, 69]),
        ["F"] = (41, [60, 65, 69]),
        ["Em"] = (40, [59, 64, 67]),
        ["Dm"] = (38, [62, 65, 69]),
    };

    // The lead in eighth notes, a bar a line: a note name, "-" to hold, "." to rest.
    private static readonly string[] Theme =
    [
        ". . . . . . . .",
        ". . . . . . . .",
        ". . . . . . . .",
        ". . . . . . . .",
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

    // The lift: longer notes that climb over a minor-led progression.
    private static readonly string[] Lift =
    [
        "E5 - - - C5 - E5 -",
        "F5 - - - A5 - F5 -",
        "G5 - - - E5 - C5 -",
        "D5 - - - G5 - B5 -",
        "C6 - - - A5 - E5 -",
        "C6 - - - A5 - F5 -",
        "E6 - - - D6 C6 G5 -",
        "B5 - - - D6 - . .",
        "A5 - F5 - D5 - F5 A5",
        "B5 - G5 - D5 - G5 B5",
        "G5 - E5 - B4 - E5 G5",
        "A5 - E5 - C5 - E5 A5",
        "C6 - A5 - F5 - A5 C6",
        "D6 - B5 - G5 - B5 D6",
        "E6 - - - - - D6 C6",
        "D6 - - - - - . .",
    ];

    // The breakdown: a few long calls over the pad.
    private static readonly string[] Calls =
    [
        "A5 - - - - - - -",
        "G5 - - - E5 - - -",
        "F5 - - - - - - -",
        "G5 - - - B5 - - -",
        "C6 - - - - - - -",
        "B5 - - - G5 - - -",
        "A5 - - - C6 - - -",
        "D6 - - - - - . .",
    ];

    // The turnaround: a run down and back up that hands over to the intro.
    private static readonly string[] Turn =
    [
        "E6 D6 C6 B5 A5 - E5 -",
        "G5 F5 E5 D5 B4 - E5 -",
        "F5 A5 C6 - A5 - F5 -",
        "G5 - B5 - D6 - . .",
    ];

    private static readonly string[] Quiet = [". . . . . . . .", ". . . . . . . .", ". . . . . . . .", ". . . . . . . ."];

    // The theme's counter-line for its return, an octave up and sparse.
    private static readonly string[] Counter =
    [
        ". . . . . . . .",
        ". . . . . . . .",
        ". . . . . . . .",
        ". . . . . . . .",
        ". . E6 - . . G6 -",
        ". . D6 - . . B5 -",
        ". . E6 - . . C6 -",
        ". . C6 - . . A5 -",
        ". . F6 - . . E6 -",
        ". . D6 - . . G6 -",
        ". . B5 - . . E6 -",
        ". . A5 - . . G6 -",
        ". . C6 - . . F6 -",
        ". . D6 - . . G6 -",
        ". . E6 - . . G6 -",
        ". . B5 - . . . .",
    ];

    private static readonly string[] ThemeChords = ["C", "G", "Am", "F", "C", "G", "Am", "F", "F", "G", "Em", "Am", "F", "G", "C", "G"];

    private readonly Section[] sections =
    [
        new("intro", ["C", "G", "Am", "F"], Quiet, null, Drums.Light, Bass: false, Arpeggio: true),
        new("theme", ThemeChords, Theme, null, Drums.Full, Bass: true, Arpeggio: true),
        new("lift", ["Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "G", "Em", "Am", "F", "G", "C", "G"], Lift, null, Drums.Drive, Bass: true, Arpeggio: false),
        new("breakdown", ["F", "C", "Dm", "G", "F", "C", "F", "G"], Calls, null, Drums.None, Bass: false, Arpeggio: true),
        new("theme again", ThemeChords, Theme, Counter, Drums.Drive, Bass: true, Arpeggio: true),
        new("turnaround", ["Am", "Em", "F", "G"], Turn, null, Drums.Full, Bass: true, Arpeggio: false),
    ];

    private readonly int[] arpeggio = [0, 1, 2, 3, 1, 2, 3, 2, 0, 1, 2, 3, 1, 2, 3, 2];

    public MusicLoop(int sampleRate)
    {
        if (sampleRate * 60L * BeatsPerBar % Bpm != 0)
        {
            throw new ArgumentException($"at {sampleRate} Hz a bar of {Bpm} BPM is not a whole number of samples", nameof(sampleRate));
        }

        SampleRate = sampleRate;
        var first = 0;
        var starts = new List<(string, int)>();
        foreach (var section in sections)
        {
            if (section.Lead.Length != section.Chords.Length || (section.Counter is { } counter && counter.Length != section.Chords.Length))
            {
                throw new InvalidOperationException($"the {section.Name} section has {section.Chords.Length} chords but not as many bars of every line");
            }

            starts.Add((section.Name, first));
            first += section.Chords.Length;
        }

        Sections = starts;
        Bars = first;
    }

    public int SampleRate { get; }

    /// <summary>The sections by name with the bar each begins on, in playing order.</summary>
    public IReadOnlyList<(string Name, int FirstBar)> Sections { get; }

    public int Bars { get; }

    public int SamplesPerBar => (int)(SampleRate * 60L * BeatsPerBar / Bpm);

    public int LoopLength => SamplesPerBar * Bars;

    private double BarSeconds => (double)SamplesPerBar / SampleRate;

    private double StepSeconds => BarSeconds / StepsPerBar;

    /// <summary>The whole loop, mono: the game plays it as one looping track.</summary>
    public AudioBuffer Render()
    {
        int total = LoopLength + (int)(TailSeconds * SampleRate);
        var dry = new AudioBuffer(SampleRate, 1, total);
        var send = new AudioBuffer(SampleRate, 1, total);
        var leadBus = new AudioBuffer(SampleRate, 1, total);
        var kit = new DrumKit(Kick(), Snare(), Cymbal(0.035, 0.25, 7500, seed: 103), Cymbal(0.18, 0.15, 7000, seed: 104), Cymbal(1.2, 0.2, 5000, seed: 105));
        int bar = 0;
        foreach (var section in sections)
        {
            for (int inSection = 0; inSection < section.Chords.Length; inSection++, bar++)
            {
                var (bass, pad) = Chords[section.Chords[inSection]];
                double start = bar * BarSeconds;
                bool lastBar = bar == Bars - 1;
                if (section.Bass)
                {
                    PlayBass(dry, start, bass);
                }
                else
                {
                    PlayHeldBass(dry, start, bass);
                }

                PlayPad(dry, send, start, pad, section.Drums == Drums.None ? 1.4 : 1);
                if (section.Arpeggio)
                {
                    PlayArpeggio(dry, send, start, pad, section.Drums == Drums.Light ? 0.7 : 1);
                }

                PlayDrums(dry, send, kit, section.Drums, inSection, start, fill: lastBar, crash: inSection == 0);
                PlayLead(leadBus, start, section.Lead[inSection], 0.3);
                if (section.Counter is { } counter)
                {
                    PlayLead(leadBus, start, counter[inSection], 0.14);
                }
            }
        }
        double[] lead = leadBus.Channel(0);
        dry.Add(lead, 0, 1);
        send.Add(lead, 0, 0.5);
        // A dotted-eighth echo under the lead.
        dry.Add(new Echo(3 * StepSeconds, 0.3, 2500).Repeats(lead, SampleRate), 0, 0.3);
        dry.Add(new Reverb(0.6, 0.45, 1.0).Wet(send), 0.35);
        AudioBuffer loop = dry.FoldToLoop(LoopLength);
        Mastering.FinishMusic(loop, PeakDb);
        return loop;
    }

    /// <summary>A section without its bouncing bass holds the root under the bar instead.</summary>
    private void PlayHeldBass(AudioBuffer mix, double barStart, int root) => mix.Play(new Tone
    {
        Wave = Waveform.Sine,
        Pitch = Pitch.Hz(root),
        Envelope = new Envelope(0.05, 0.4, 0.6, 0.2),
        Gate = BarSeconds - 0.25,
        Gain = 0.22,
    }, barStart);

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

    private void PlayPad(AudioBuffer mix, AudioBuffer send, double barStart, int[] notes, double level)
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
                    Gain = 0.09 * level,
                };
                double[] signal = pad.Render(SampleRate);
                int offset = (int)Math.Round(barStart * SampleRate);
                mix.Add(signal, offset);
                send.Add(signal, offset, 0.6);
            }
        }
    }

    private void PlayArpeggio(AudioBuffer mix, AudioBuffer send, double barStart, int[] notes, double level)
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
                Gain = (step % 4 == 0 ? 0.22 : 0.16) * level,
            };
            double[] signal = blip.Render(SampleRate);
            int offset = (int)Math.Round((barStart + step * StepSeconds) * SampleRate);
            mix.Add(signal, offset);
            send.Add(signal, offset, 0.5);
        }
    }

    private void PlayDrums(AudioBuffer mix, AudioBuffer send, DrumKit kit, Drums style, int bar, double barStart, bool fill, bool crash)
    {
        int At(int step) => (int)Math.Round((barStart + step * StepSeconds) * SampleRate);

        if (style == Drums.None)
        {
            return;
        }

        for (int beat = 0; beat < BeatsPerBar; beat += style == Drums.Light ? 2 : 1)
        {
            mix.Add(kit.Kick, At(4 * beat), style == Drums.Light ? 0.7 : 1);
        }

        if (style == Drums.Drive)
        {
            // A pushed kick before the last beat drives the lift along.
            mix.Add(kit.Kick, At(10), 0.6);
        }

        if (style != Drums.Light)
        {
            int[] snareSteps = fill ? [4, 12, 13, 14, 15] : [4, 12];
            foreach (int step in snareSteps)
            {
                // The fill swells into the loop's first bar.
                double gain = fill && step > 12 ? 0.5 + 0.15 * (step - 12) : 1;
                mix.Add(kit.Snare, At(step), gain);
                send.Add(kit.Snare, At(step), 0.4 * gain);
            }
        }

        for (int step = 2; step < StepsPerBar; step += 4)
        {
            mix.Add(kit.Hat, At(step), style == Drums.Light ? 0.6 : 1);
        }

        // Sixteenth hats where the music drives.
        if (style == Drums.Drive || (style == Drums.Full && bar >= 4))
        {
            for (int step = 1; step < StepsPerBar; step += 2)
            {
                mix.Add(kit.Hat, At(step), 0.4);
            }
        }

        if (bar % 2 == 1 && !fill && style != Drums.Light)
        {
            mix.Add(kit.OpenHat, At(14));
        }

        if (crash || bar % 8 == 0)
        {
            mix.Add(kit.Crash, At(0), style == Drums.Light ? 0.6 : 1);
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

    private enum Drums
    {
        None,
        Light,
        Full,
        Drive,
    }

    // One stretch of the track: a chord a bar, the lead's bars, an optional second line, and which parts play.
    private sealed record Section(string Name, string[] Chords, string[] Lead, string[]? Counter, Drums Drums, bool Bass, bool Arpeggio);

    // Each drum is rendered once and struck wherever the pattern asks, like a sampler.
    private sealed record DrumKit(double[] Kick, double[] Snare, double[] Hat, double[] OpenHat, double[] Crash);

    private void PlayLead(AudioBuffer bus, double barStart, string line, double gain)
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
                Gain = gain,
            }, barStart + slot * eighth);
        }
    }
}
