namespace Downdraft.ContentTool.Synth;

/// <summary>
/// A two-pole filter (the audio cookbook's low-, high- and band-pass). It can be retuned
/// while running, which is how the whooshes sweep.
/// </summary>
public sealed class Biquad
{
    private readonly FilterShape shape;
    private readonly double sampleRate;
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(FilterShape shape, int sampleRate, double cutoff, double q = 0.7071)
    {
        if (shape == FilterShape.None)
        {
            throw new ArgumentException("a filter needs a shape", nameof(shape));
        }

        this.shape = shape;
        this.sampleRate = sampleRate;
        Tune(cutoff, q);
    }

    public void Tune(double cutoff, double q)
    {
        double f = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
        double a0 = 1 + alpha;
        (double n0, double n1, double n2) = shape switch
        {
            FilterShape.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            FilterShape.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            // A gain of one at the centre, whatever the width.
            _ => (alpha, 0.0, -alpha),
        };
        b0 = n0 / a0;
        b1 = n1 / a0;
        b2 = n2 / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    /// <summary>Filters a whole signal in place with a fixed tuning.</summary>
    public void ProcessInPlace(double[] signal)
    {
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = Process(signal[i]);
        }
    }
}
