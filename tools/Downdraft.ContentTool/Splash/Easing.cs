namespace Downdraft.ContentTool.Splash;

/// <summary>The easing curves of the splash animation, on a progress from 0 to 1.</summary>
public static class Easing
{
    public static double Clamp01(double x) => Math.Clamp(x, 0, 1);

    /// <summary>Progress of <paramref name="t"/> through the span from <paramref name="start"/> lasting <paramref name="length"/>.</summary>
    public static double Progress(double t, double start, double length) => Clamp01((t - start) / length);

    public static double OutCubic(double x) => 1 - Math.Pow(1 - Clamp01(x), 3);

    public static double InOutSine(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Clamp01(x));

    /// <summary>Overshoots a little and settles: a pop.</summary>
    public static double OutBack(double x)
    {
        const double S = 1.70158;
        double u = Clamp01(x) - 1;
        return 1 + (S + 1) * u * u * u + S * u * u;
    }
}
