namespace Downdraft.Tests.Desktop;

/// <summary>Finds a known clip in a recording and measures what a listener would: how alike, how loud, what pitch.</summary>
internal static class SoundMatch
{
    /// <summary>
    /// Where, within <paramref name="search"/> seconds either side of <paramref name="expected"/>,
    /// the recording looks most like the clip's first <paramref name="length"/> seconds, and how
    /// much: the normalised correlation, 1 for the clip alone at any loudness, near 0 for anything unlike it;
    /// and how loud the clip is in it there: the gain that, applied to the clip, best explains the recording.
    /// </summary>
    public static (double Likeness, double At, double Gain) Find(float[] recording, int rate, float[] clip, double expected, double search, double length)
    {
        var n = Math.Min(clip.Length, (int)(length * rate));
        var clipEnergy = 0.0;
        for (var i = 0; i < n; i++)
        {
            clipEnergy += clip[i] * clip[i];
        }

        var first = Math.Max(0, (int)((expected - search) * rate));
        var last = Math.Min(recording.Length - n, (int)((expected + search) * rate));
        var best = (Likeness: 0.0, At: expected, Gain: 0.0);
        for (var lag = first; lag <= last; lag++)
        {
            double dot = 0, energy = 0;
            for (var i = 0; i < n; i++)
            {
                var x = recording[lag + i];
                dot += x * clip[i];
                energy += x * x;
            }

            var likeness = energy > 0 ? dot / Math.Sqrt(energy * clipEnergy) : 0;
            if (likeness > best.Likeness)
            {
                best = (likeness, (double)lag / rate, dot / clipEnergy);
            }
        }

        return best;
    }

    /// <summary>The recording without a looping clip that plays from <paramref name="at"/> seconds at <paramref name="gain"/>.</summary>
    public static float[] WithoutLoop(float[] recording, int rate, float[] loop, double at, double gain)
    {
        var result = (float[])recording.Clone();
        var start = (int)Math.Round(at * rate);
        for (var i = Math.Max(0, start); i < result.Length; i++)
        {
            result[i] -= (float)(gain * loop[(i - start) % loop.Length]);
        }

        return result;
    }

    /// <summary>The strongest frequency between two bounds in a stretch of the signal (Hann window, 1 Hz steps).</summary>
    public static double Pitch(float[] signal, int rate, double from, double length, double low, double high)
    {
        var start = Math.Clamp((int)(from * rate), 0, signal.Length);
        var n = Math.Min((int)(length * rate), signal.Length - start);
        if (n < 2)
        {
            return double.NaN;
        }

        var windowed = new double[n];
        for (var i = 0; i < n; i++)
        {
            windowed[i] = signal[start + i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (n - 1))));
        }

        var (bestHz, bestPower) = (low, -1.0);
        for (var hz = low; hz <= high; hz += 1)
        {
            // Goertzel: the power of one frequency without a whole transform.
            var k = 2 * Math.Cos(2 * Math.PI * hz / rate);
            double s1 = 0, s2 = 0;
            foreach (var x in windowed)
            {
                var s0 = x + (k * s1) - s2;
                s2 = s1;
                s1 = s0;
            }

            var power = (s1 * s1) + (s2 * s2) - (k * s1 * s2);
            if (power > bestPower)
            {
                (bestHz, bestPower) = (hz, power);
            }
        }

        return bestHz;
    }

    /// <summary>Root mean square of a stretch, as a share of full scale.</summary>
    public static double Rms(float[] signal, int rate, double from, double length)
    {
        var start = Math.Max(0, (int)(from * rate));
        var end = Math.Min(signal.Length, (int)((from + length) * rate));
        var sum = 0.0;
        for (var i = start; i < end; i++)
        {
            sum += signal[i] * signal[i];
        }

        return end > start ? Math.Sqrt(sum / (end - start)) : 0;
    }
}
