namespace Downdraft.ContentTool.Synth;

/// <summary>A feedback delay whose repeats grow darker, like tape.</summary>
public sealed class Echo(double delaySeconds, double feedback, double cutoff)
{
    /// <summary>The repeats alone, without the dry signal, as long as the input.</summary>
    public double[] Repeats(double[] signal, int sampleRate)
    {
        var line = new double[Math.Max(1, (int)Math.Round(delaySeconds * sampleRate))];
        var damping = new OnePole(sampleRate, cutoff);
        var output = new double[signal.Length];
        int index = 0;
        for (int i = 0; i < signal.Length; i++)
        {
            double repeat = damping.Process(line[index]);
            output[i] = repeat;
            line[index] = signal[i] + repeat * feedback;
            index = (index + 1) % line.Length;
        }
        return output;
    }
}
