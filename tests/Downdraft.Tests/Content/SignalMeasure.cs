namespace Downdraft.Tests.Content;

/// <summary>Measurements that read a rendered signal the way a listener would judge it.</summary>
internal static class SignalMeasure
{
    /// <summary>The pitch from the rate of upward zero crossings between two times, in Hz.</summary>
    public static double ZeroCrossingPitch(double[] signal, int sampleRate, double from, double to)
    {
        int start = (int)(from * sampleRate);
        int end = Math.Min(signal.Length, (int)(to * sampleRate));
        int first = -1, last = -1, crossings = 0;
        for (int i = start + 1; i < end; i++)
        {
            if (signal[i - 1] < 0 && signal[i] >= 0)
            {
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    crossings++;
                }

                last = i;
            }
        }
        Assert.True(crossings > 0, $"no zero crossings between {from} s and {to} s");
        return crossings * (double)sampleRate / (last - first);
    }

    /// <summary>
    /// RMS of the sample-to-sample difference against what a pure sine of <paramref name="pitch"/>
    /// would give: 1 for a pure tone, more the more its sound leans on overtones.
    /// </summary>
    public static double Brightness(double[] signal, int sampleRate, double pitch, double from, double to)
    {
        int start = (int)(from * sampleRate);
        int end = Math.Min(signal.Length, (int)(to * sampleRate));
        double level = 0, change = 0;
        for (int i = start + 1; i < end; i++)
        {
            level += signal[i] * signal[i];
            change += (signal[i] - signal[i - 1]) * (signal[i] - signal[i - 1]);
        }
        return Math.Sqrt(change / level) / (2 * Math.Sin(Math.PI * pitch / sampleRate));
    }

    public static double MaxStep(IReadOnlyList<double> signal)
    {
        double step = 0;
        for (int i = 1; i < signal.Count; i++)
        {
            step = Math.Max(step, Math.Abs(signal[i] - signal[i - 1]));
        }

        return step;
    }

    /// <summary>Normalised correlation of two stretches of equal length: 1 for the same wave at any loudness, near 0 for unlike ones.</summary>
    public static double Likeness(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        double dot = 0, energyA = 0, energyB = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            dot += a[i] * b[i];
            energyA += a[i] * a[i];
            energyB += b[i] * b[i];
        }
        return energyA > 0 && energyB > 0 ? dot / Math.Sqrt(energyA * energyB) : 0;
    }

    public static double Mean(double[] signal) => signal.Average();

    public static double Peak(double[] signal) => signal.Max(Math.Abs);
}
