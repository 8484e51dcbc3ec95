/*
 * Checks Easing.Evaluate, which maps a time to a progress value for each Ease. Two theories run
 * over the whole enum and fix what the curves share: the end points and the clamping of time. The
 * others compare chosen curves with known values, compare Out curves with their In partners, and
 * check that an undefined Ease throws.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added Ease is tested for its ends and its clamping
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> EveryEase => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
    }

    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Time_outside_0_to_1_is_clamped(Ease ease)
    {
        // Compared without tolerance: a time past either end must give the very value of that end.
        Assert.Equal(Easing.Evaluate(ease, 0f), Easing.Evaluate(ease, -0.5f));
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2, and InOutBounce at 0.25 is half of InBounce at
    /// 0.5, 0.234375 / 2 = 0.1171875. The Back and Elastic rows leave the range 0 to 1 (1.0876975,
    /// -0.015625), so only time may be clamped, not the result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// An Out curve is its In curve turned half round: OutQuad at 0.5 is 1 - InQuad(0.5) = 1 - 0.25
    /// = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, Ease.InQuad)]
    [InlineData(Ease.OutCubic, Ease.InCubic)]
    [InlineData(Ease.OutExpo, Ease.InExpo)]
    [InlineData(Ease.OutBack, Ease.InBack)]
    [InlineData(Ease.OutElastic, Ease.InElastic)]
    [InlineData(Ease.OutBounce, Ease.InBounce)]
    public void Out_form_mirrors_the_in_form(Ease outForm, Ease inForm)
    {
        // Adding 0.05f gathers rounding error, so the loop may not land on 1 exactly; the end
        // points have their own test.
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            Assert.Equal(1f - Easing.Evaluate(inForm, 1f - t), Easing.Evaluate(outForm, t), 4);
        }
    }

    [Fact]
    public void An_unknown_curve_is_refused_by_name()
    {
        // C# lets a number with no enum member be cast to Ease, so Evaluate has to refuse it
        // itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5f));
        Assert.Contains("not an easing curve", e.Message, StringComparison.Ordinal);
    }
}
