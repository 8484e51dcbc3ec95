namespace Downdraft.ContentTool.Synth;

/// <summary>
/// A soft-knee peak limiter: untouched below the knee, then bent smoothly (tanh) towards the
/// ceiling, which it never passes. Hard transients come out rounded rather than clipped.
/// </summary>
public sealed class SoftLimiter
{
    public SoftLimiter(double ceilingDb = -1.1, double kneeDb = -7)
    {
        if (kneeDb >= ceilingDb)
        {
            throw new ArgumentException($"the knee ({kneeDb} dB) must lie below the ceiling ({ceilingDb} dB)", nameof(kneeDb));
        }

        Ceiling = Decibels.ToGain(ceilingDb);
        Knee = Decibels.ToGain(kneeDb);
    }

    public double Ceiling { get; }

    public double Knee { get; }

    public double Shape(double x)
    {
        double a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        double room = Ceiling - Knee;
        return Math.CopySign(Knee + room * Math.Tanh((a - Knee) / room), x);
    }

    public void Apply(AudioBuffer buffer) => buffer.Map(Shape);
}
