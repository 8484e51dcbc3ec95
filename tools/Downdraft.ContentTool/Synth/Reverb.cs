namespace Downdraft.ContentTool.Synth;

/// <summary>
/// A small room after the classic parallel-comb, series-allpass design. The right channel's
/// delays are a little longer than the left's, which widens stereo sounds.
/// </summary>
public sealed class Reverb
{
    // Mutually prime delays (in samples at 44.1 kHz) keep the echoes from piling onto one pitch.
    private static ReadOnlySpan<int> CombDelays => [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static ReadOnlySpan<int> AllpassDelays => [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly double feedback;
    private readonly double damping;
    private readonly double wet;

    /// <param name="room">0 to 1: how long the tail rings.</param>
    /// <param name="damping">0 to 1: how quickly the highs die away in the tail.</param>
    /// <param name="wet">how loud the tail is against the dry sound.</param>
    public Reverb(double room, double damping, double wet)
    {
        feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        this.damping = 0.4 * Math.Clamp(damping, 0, 1);
        this.wet = wet;
    }

    /// <summary>Adds the room's tail to the sound.</summary>
    public void Apply(AudioBuffer buffer) => buffer.Add(Wet(buffer));

    /// <summary>The room's tail alone: for a send bus that several voices share.</summary>
    public AudioBuffer Wet(AudioBuffer dry)
    {
        var wetBuffer = new AudioBuffer(dry.SampleRate, dry.ChannelCount, dry.Length);
        for (int c = 0; c < dry.ChannelCount; c++)
        {
            double[] tail = Tail(dry.Channel(c), dry.SampleRate, c * StereoSpread);
            double[] target = wetBuffer.Channel(c);
            for (int i = 0; i < tail.Length; i++)
            {
                target[i] = wet * tail[i];
            }
        }
        return wetBuffer;
    }

    private double[] Tail(double[] input, int sampleRate, int spread)
    {
        double scale = sampleRate / 44100.0;
        var combs = new Comb[CombDelays.Length];
        for (int k = 0; k < combs.Length; k++)
        {
            combs[k] = new Comb((int)((CombDelays[k] + spread) * scale), feedback, damping);
        }

        var allpasses = new Allpass[AllpassDelays.Length];
        for (int k = 0; k < allpasses.Length; k++)
        {
            allpasses[k] = new Allpass((int)((AllpassDelays[k] + spread) * scale));
        }

        var output = new double[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            double x = input[i] * 0.015;
            double sum = 0;
            foreach (Comb comb in combs)
            {
                sum += comb.Process(x);
            }

            foreach (Allpass allpass in allpasses)
            {
                sum = allpass.Process(sum);
            }

            output[i] = sum * 3;
        }
        return output;
    }

    private sealed class Comb(int delay, double feedback, double damping)
    {
        private readonly double[] line = new double[delay];
        private int index;
        private double store;

        public double Process(double x)
        {
            double y = line[index];
            store = y * (1 - damping) + store * damping;
            line[index] = x + store * feedback;
            index = (index + 1) % line.Length;
            return y;
        }
    }

    private sealed class Allpass(int delay)
    {
        private readonly double[] line = new double[delay];
        private int index;

        public double Process(double x)
        {
            double delayed = line[index];
            line[index] = x + delayed * 0.5;
            index = (index + 1) % line.Length;
            return delayed - x;
        }
    }
}
