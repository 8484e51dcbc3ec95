/*
 * Checks that AspectRatio turns a screen size into a small whole-number ratio, width first, and
 * refuses sizes that are not positive.
 */
using Downdraft.Game;

namespace Downdraft.Tests.Round;

public class ScreenRatioTests
{
    /// <summary>
    /// Some sizes match only nearly: 750 / 1334 is 0.5622 against 0.5625 for 9:16, so dividing by
    /// the common divisor would give 375:667 instead.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9, 16)]
    [InlineData(768, 1024, 3, 4)]
    [InlineData(1536, 2048, 3, 4)]
    [InlineData(2048, 2732, 3, 4)]
    [InlineData(640, 960, 2, 3)]
    [InlineData(750, 1334, 9, 16)]
    [InlineData(1125, 2436, 6, 13)]
    [InlineData(1000, 1000, 1, 1)]
    [InlineData(1920, 1080, 16, 9)]
    public void Reduces_a_screen_to_a_near_whole_ratio(int width, int height, float k, float n)
    {
        var ratio = AspectRatio.GetAspectRatio(width, height);
        Assert.Equal(k, ratio.X);
        Assert.Equal(n, ratio.Y);
    }

    [Theory]
    [InlineData(0, 1920, "x")]
    [InlineData(1080, -1, "y")]
    public void Refuses_a_size_that_is_not_positive(int width, int height, string parameter)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AspectRatio.GetAspectRatio(width, height));
        Assert.Equal(parameter, e.ParamName);
        Assert.Contains($"{width} x {height}", e.Message, StringComparison.Ordinal);
    }
}
