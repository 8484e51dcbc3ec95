namespace Downdraft.ContentTool.Synth;

/// <summary>
/// A value gliding exponentially from <see cref="From"/> to <see cref="To"/> over
/// <see cref="Time"/> seconds, then holding: exponential so that pitch and cutoff sweeps
/// move evenly to the ear.
/// </summary>
public readonly record struct Sweep(double From, double To, double Time)
{
    public static Sweep Steady(double value) => new(value, value, 0);

    public static implicit operator Sweep(double value) => Steady(value);

    public double At(double t)
    {
        if (Time <= 0 || t >= Time)
        {
            return To;
        }

        if (t <= 0)
        {
            return From;
        }

        return From * Math.Pow(To / From, t / Time);
    }
}
