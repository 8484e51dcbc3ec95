/*
 * Turns a time share into a progress share by picking a formula in one switch. Evaluate first
 * brings the input into 0..1, and the private helpers rely on that range. Most helpers hold a
 * curve's in form, and its out and in-out forms come from flipping or halving it; bounce works the
 * other way, from its out form. Nothing is stored between calls, so the result depends only on the
 * arguments.
 */
namespace Downdraft.Platform;

/// <summary>Robert Penner's easing equations on a normalised time: start 0, change 1, duration 1.</summary>
public static class Easing
{
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// The in-out form halves the curve's height, so it needs a larger overshoot, about 2.595, to
    /// keep the same dip of roughly 0.1 below the start.
    /// </summary>
    private const double BackInOutOvershoot = BackOvershoot * 1.525;
    private const double ElasticPeriod = 0.3;
    private const double ElasticInOutPeriod = ElasticPeriod * 1.5;

    /// <summary>
    /// The eased share of the change at time share <paramref name="t"/>; t outside 0..1 is
    /// clamped. Back and elastic curves overshoot 0..1 between the ends, as they should.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Math.Clamp passes NaN through, so NaN is caught first and counts as the start.
        double x = float.IsNaN(t) ? 0.0 : Math.Clamp(t, 0f, 1f);
        return (float)(ease switch
        {
            Ease.Linear => x,
            Ease.InSine => 1.0 - Math.Cos(x * Math.PI / 2.0),
            Ease.OutSine => Math.Sin(x * Math.PI / 2.0),
            Ease.InOutSine => -0.5 * (Math.Cos(Math.PI * x) - 1.0),
            Ease.InQuad => x * x,
            Ease.OutQuad => -x * (x - 2.0),
            Ease.InOutQuad => InOut(x, static u => u * u),
            Ease.InCubic => x * x * x,
            Ease.OutCubic => Out(x, static u => u * u * u),
            Ease.InOutCubic => InOut(x, static u => u * u * u),
            Ease.InQuart => x * x * x * x,
            Ease.OutQuart => Out(x, static u => u * u * u * u),
            Ease.InOutQuart => InOut(x, static u => u * u * u * u),
            Ease.InQuint => x * x * x * x * x,
            Ease.OutQuint => Out(x, static u => u * u * u * u * u),
            Ease.InOutQuint => InOut(x, static u => u * u * u * u * u),
            Ease.InExpo => InExpo(x),
            Ease.OutExpo => Out(x, InExpo),
            Ease.InOutExpo => InOut(x, InExpo),
            Ease.InCirc => InCirc(x),
            Ease.OutCirc => Out(x, InCirc),
            Ease.InOutCirc => InOut(x, InCirc),
            Ease.InBack => InBack(x, BackOvershoot),
            Ease.OutBack => 1.0 - InBack(1.0 - x, BackOvershoot),
            Ease.InOutBack => x < 0.5 ? 0.5 * InBack(2.0 * x, BackInOutOvershoot) : 1.0 - (0.5 * InBack(2.0 - (2.0 * x), BackInOutOvershoot)),
            Ease.InElastic => InElastic(x, ElasticPeriod),
            Ease.OutElastic => 1.0 - InElastic(1.0 - x, ElasticPeriod),
            Ease.InOutElastic => x < 0.5 ? 0.5 * InElastic(2.0 * x, ElasticInOutPeriod) : 1.0 - (0.5 * InElastic(2.0 - (2.0 * x), ElasticInOutPeriod)),
            Ease.InBounce => 1.0 - OutBounce(1.0 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5 ? 0.5 * (1.0 - OutBounce(1.0 - (2.0 * x))) : (0.5 * OutBounce((2.0 * x) - 1.0)) + 0.5,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve"),
        });
    }

    // Penner writes every out and in-out form as the mirror of the in form; these are those mirrors.
    private static double Out(double x, Func<double, double> inForm) => 1.0 - inForm(1.0 - x);

    /// <summary>
    /// The halves meet at 0.5 because each in form gives 1 at 1. With the square at x = 0.75: 1 -
    /// 0.5 * 0.5² = 0.875.
    /// </summary>
    private static double InOut(double x, Func<double, double> inForm) =>
        x < 0.5 ? 0.5 * inForm(2.0 * x) : 1.0 - (0.5 * inForm(2.0 - (2.0 * x)));

    /// <summary>
    /// The power alone gives 2^-10, about 0.001, at x = 0, so zero is special-cased to start
    /// exactly at 0.
    /// </summary>
    private static double InExpo(double x) => x == 0.0 ? 0.0 : Math.Pow(2.0, 10.0 * (x - 1.0));

    /// <summary>
    /// An x above 1 would make the root NaN.
    /// </summary>
    private static double InCirc(double x) => 1.0 - Math.Sqrt(1.0 - (x * x));

    /// <summary>
    /// Negative while x is below s / (s + 1), about 0.63 for s = 1.70158.
    /// </summary>
    private static double InBack(double x, double s) => x * x * (((s + 1.0) * x) - s);

    private static double InElastic(double x, double period)
    {
        if (x == 0.0 || x == 1.0)
        {
            return x;
        }

        // A quarter-period shift puts the sine at -1 when u is 0, so the curve climbs to 1 at the
        // end.
        var shift = period / 4.0;
        var u = x - 1.0;
        return -(Math.Pow(2.0, 10.0 * u) * Math.Sin((u - shift) * (2.0 * Math.PI) / period));
    }

    private static double OutBounce(double x)
    {
        // n equals d squared, so the first arc reaches exactly 1 at x = 1 / d.
        const double n = 7.5625;
        const double d = 2.75;
        if (x < 1.0 / d)
        {
            return n * x * x;
        }

        if (x < 2.0 / d)
        {
            // Centres x on this arc: at either end it is 0.5 / d away, which adds 0.25 to 0.75 and
            // makes 1, so neighbouring arcs join.
            x -= 1.5 / d;
            return (n * x * x) + 0.75;
        }

        if (x < 2.5 / d)
        {
            x -= 2.25 / d;
            return (n * x * x) + 0.9375;
        }

        x -= 2.625 / d;
        return (n * x * x) + 0.984375;
    }
}
