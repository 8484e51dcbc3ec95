namespace Downdraft.ContentTool.Synth;

/// <summary>A mono or stereo signal in floating point, full scale at ±1.</summary>
public sealed class AudioBuffer
{
    private readonly double[][] channels;

    public AudioBuffer(int sampleRate, int channelCount, int length)
    {
        if (channelCount is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channelCount), channelCount, "mono or stereo only");
        }

        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(length);
        SampleRate = sampleRate;
        channels = new double[channelCount][];
        for (int c = 0; c < channelCount; c++)
        {
            channels[c] = new double[length];
        }
    }

    public static AudioBuffer OfSeconds(int sampleRate, int channelCount, double seconds) =>
        new(sampleRate, channelCount, (int)Math.Round(seconds * sampleRate));

    public int SampleRate { get; }

    public int ChannelCount => channels.Length;

    public int Length => channels[0].Length;

    public double Seconds => (double)Length / SampleRate;

    public double[] Channel(int index) => channels[index];

    /// <summary>
    /// Adds a mono signal starting at <paramref name="offset"/> samples; stereo buffers place it
    /// with an equal-power pan (-1 left, +1 right). What runs past the end is dropped.
    /// </summary>
    public void Add(double[] signal, int offset, double gain = 1, double pan = 0)
    {
        if (ChannelCount == 1)
        {
            AddTo(channels[0], signal, offset, gain);
            return;
        }
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        AddTo(channels[0], signal, offset, gain * Math.Cos(angle));
        AddTo(channels[1], signal, offset, gain * Math.Sin(angle));
    }

    /// <summary>Mixes in another buffer of the same shape, sample for sample.</summary>
    public void Add(AudioBuffer other, double gain = 1)
    {
        if (other.ChannelCount != ChannelCount || other.SampleRate != SampleRate)
        {
            throw new ArgumentException("buffers of different rates or channel counts cannot be mixed", nameof(other));
        }

        for (int c = 0; c < ChannelCount; c++)
        {
            AddTo(channels[c], other.channels[c], 0, gain);
        }
    }

    /// <summary>Renders <paramref name="tone"/> and adds it at <paramref name="start"/> seconds.</summary>
    public void Play(Tone tone, double start, double pan = 0) =>
        Add(tone.Render(SampleRate), (int)Math.Round(start * SampleRate), 1, pan);

    public double Peak()
    {
        double peak = 0;
        foreach (double[] channel in channels)
        {
            foreach (double sample in channel)
            {
                peak = Math.Max(peak, Math.Abs(sample));
            }
        }

        return peak;
    }

    public void Scale(double gain)
    {
        foreach (double[] channel in channels)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] *= gain;
            }
        }
    }

    /// <summary>Shapes every sample through <paramref name="map"/>.</summary>
    public void Map(Func<double, double> map)
    {
        foreach (double[] channel in channels)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] = map(channel[i]);
            }
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence along a half cosine.</summary>
    public void FadeOut(double seconds)
    {
        int n = Math.Min(Length, (int)Math.Round(seconds * SampleRate));
        foreach (double[] channel in channels)
        {
            for (int i = 0; i < n; i++)
            {
                channel[Length - n + i] *= 0.5 * (1 + Math.Cos(Math.PI * (i + 1) / n));
            }
        }
    }

    /// <summary>
    /// Folds everything past <paramref name="loopLength"/> back onto the start, again and again:
    /// the ringing tails of the loop's last notes then sound under its first ones, exactly as
    /// they do when the loop plays round, and the seam has no click.
    /// </summary>
    public AudioBuffer FoldToLoop(int loopLength)
    {
        if (loopLength <= 0 || loopLength > Length)
        {
            throw new ArgumentOutOfRangeException(nameof(loopLength), loopLength, $"the loop must be 1 to {Length} samples long");
        }

        var loop = new AudioBuffer(SampleRate, ChannelCount, loopLength);
        for (int c = 0; c < ChannelCount; c++)
        {
            double[] source = channels[c];
            double[] target = loop.channels[c];
            for (int i = 0; i < source.Length; i++)
            {
                target[i % loopLength] += source[i];
            }
        }
        return loop;
    }

    private static void AddTo(double[] target, double[] signal, int offset, double gain)
    {
        int start = Math.Max(0, offset);
        int end = Math.Min(target.Length, offset + signal.Length);
        for (int i = start; i < end; i++)
        {
            target[i] += signal[i - offset] * gain;
        }
    }
}
