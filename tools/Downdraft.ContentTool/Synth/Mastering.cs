namespace Downdraft.ContentTool.Synth;

/// <summary>The last steps before a sound is written: level, limiting and a clean end.</summary>
public static class Mastering
{
    /// <summary>No effect peaks above this, so nothing clips after 16-bit rounding or resampling.</summary>
    public const double CeilingDb = -1.1;

    private const double LoudnessWindow = 0.03;

    /// <summary>
    /// The loudest short stretch of the sound (RMS over 30 ms windows), in dBFS: what the ear
    /// compares between two effects, unlike the peak of a single sample.
    /// </summary>
    public static double MomentaryLoudnessDb(AudioBuffer buffer)
    {
        int window = Math.Max(1, (int)(LoudnessWindow * buffer.SampleRate));
        double loudest = 0;
        for (int start = 0; start < buffer.Length; start += window / 2)
        {
            int end = Math.Min(buffer.Length, start + window);
            double sum = 0;
            for (int c = 0; c < buffer.ChannelCount; c++)
            {
                double[] channel = buffer.Channel(c);
                for (int i = start; i < end; i++)
                {
                    sum += channel[i] * channel[i];
                }
            }
            loudest = Math.Max(loudest, sum / (window * buffer.ChannelCount));
        }
        return Decibels.FromGain(Math.Sqrt(loudest));
    }

    /// <summary>
    /// Brings an effect to <paramref name="loudnessDb"/>, lets the limiter round off what then
    /// pokes above its knee, and fades the last 10 ms so the sound ends on silence.
    /// </summary>
    public static void FinishEffect(AudioBuffer buffer, double loudnessDb)
    {
        double current = MomentaryLoudnessDb(buffer);
        if (double.IsNegativeInfinity(current))
        {
            throw new InvalidOperationException("the sound is silent");
        }

        buffer.Scale(Decibels.ToGain(loudnessDb - current));
        new SoftLimiter(CeilingDb).Apply(buffer);
        buffer.FadeOut(0.01);
    }

    /// <summary>Sets the music's peak to <paramref name="peakDb"/>: a bed under the effects.</summary>
    public static void FinishMusic(AudioBuffer buffer, double peakDb)
    {
        double peak = buffer.Peak();
        if (peak <= 0)
        {
            throw new InvalidOperationException("the music is silent");
        }

        buffer.Scale(Decibels.ToGain(peakDb) / peak);
        new SoftLimiter(CeilingDb).Apply(buffer);
    }
}
