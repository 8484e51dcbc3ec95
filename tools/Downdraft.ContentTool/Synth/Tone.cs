namespace Downdraft.ContentTool.Synth;

/// <summary>
/// One note of one voice: an oscillator with a pitch sweep, vibrato, tremolo, an optional
/// swept filter and an envelope. Every sound in the game is a handful of these.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch in Hz.</summary>
    public Sweep Pitch { get; init; } = 440.0;

    public double Duty { get; init; } = 0.5;

    public Envelope Envelope { get; init; } = Envelope.Strike(0.002, 0.2);

    /// <summary>How long the note is held before release; by default the envelope's strike length.</summary>
    public double? Gate { get; init; }

    public double Gain { get; init; } = 1;

    /// <summary>Vibrato depth in semitones; it fades in over <see cref="VibratoDelay"/> seconds.</summary>
    public double VibratoDepth { get; init; }

    public double VibratoRate { get; init; } = 6;

    public double VibratoDelay { get; init; }

    /// <summary>Amplitude wobble, 0 to 1: the flutter of cloth.</summary>
    public double TremoloDepth { get; init; }

    public double TremoloRate { get; init; } = 20;

    public FilterShape Filter { get; init; } = FilterShape.None;

    /// <summary>Filter cutoff (or centre) in Hz.</summary>
    public Sweep Cutoff { get; init; } = 2000.0;

    public double Resonance { get; init; } = 0.7071;

    public uint Seed { get; init; } = 1;

    public double HeldFor => Gate ?? Envelope.StrikeLength;

    public double Length => HeldFor + Envelope.Release;

    public double[] Render(int sampleRate)
    {
        double gate = HeldFor;
        var output = new double[(int)Math.Ceiling(Length * sampleRate)];
        var oscillator = new Oscillator(Wave, sampleRate, Seed);
        var filter = Filter == FilterShape.None ? null : new Biquad(Filter, sampleRate, Cutoff.At(0), Resonance);
        for (int i = 0; i < output.Length; i++)
        {
            double t = (double)i / sampleRate;
            double frequency = Pitch.At(t);
            if (VibratoDepth != 0)
            {
                double fadeIn = VibratoDelay > 0 ? Math.Min(1, t / VibratoDelay) : 1;
                frequency *= Math.Pow(2, VibratoDepth * fadeIn * Math.Sin(2 * Math.PI * VibratoRate * t) / 12);
            }
            double sample = oscillator.Next(frequency, Duty);
            if (filter != null)
            {
                // Retuning every few samples is smooth enough and keeps long renders quick.
                if ((i & 15) == 0)
                {
                    filter.Tune(Cutoff.At(t), Resonance);
                }

                sample = filter.Process(sample);
            }
            double level = Envelope.Level(t, gate) * Gain;
            if (TremoloDepth != 0)
            {
                level *= 1 - TremoloDepth * 0.5 * (1 - Math.Cos(2 * Math.PI * TremoloRate * t));
            }

            output[i] = sample * level;
        }
        return output;
    }
}
