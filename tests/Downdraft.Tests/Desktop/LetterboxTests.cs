/*
 * Checks the box that fits a logical screen into a window, and the way window points map back
 * through it. Fit takes the logical size and then the window size, and ToLogical uses the
 * resulting box.
 */
using System.Numerics;
using Downdraft.Desktop.Rendering;

namespace Downdraft.Tests.Desktop;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios sets the scale. For 1080 by 1920 in 1000 by 960 it is 0.5,
    /// giving 540 by 960 and side bars of (1000 - 540) / 2 = 230.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 1000, 960, 230, 0, 540, 960)]
    [InlineData(1080, 1920, 540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 1920, 1080, 656, 0, 608, 1080)]
    [InlineData(640, 960, 489, 870, 0, 68, 489, 734)]
    [InlineData(1080, 1920, 1, 1, 0, 0, 1, 1)]
    public void The_screen_is_as_large_as_fits_and_centred(int lw, int lh, int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(lw, lh, ww, wh);

        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(230, 0, 0, 1920)]
    [InlineData(770, 960, 1080, 0)]
    [InlineData(500, 480, 540, 960)]
    [InlineData(230 + 135, 240, 270, 1440)]
    public void Window_points_map_to_the_screen_with_y_up(float wx, float wy, float lx, float ly)
    {
        var box = Letterbox.Fit(1080, 1920, 1000, 960);

        // The window's y grows downwards, so it is flipped: the point (365, 240) gives x = (365 -
        // 230) / 0.5 = 270 and y = 1920 - 240 / 0.5 = 1440.
        var p = box.ToLogical(wx, wy);

        Assert.Equal(lx, p.X, 0.01f);
        Assert.Equal(ly, p.Y, 0.01f);
    }

    [Theory]
    [InlineData(0, 100, 0, 1720)]
    [InlineData(999, 959, 1080, 2)]
    [InlineData(600, -20, 740, 1920)]
    public void A_point_on_a_bar_or_outside_lands_on_the_nearest_edge(float wx, float wy, float lx, float ly)
    {
        var box = Letterbox.Fit(1080, 1920, 1000, 960);

        Assert.Equal(new Vector2(lx, ly), box.ToLogical(wx, wy));
    }

    [Fact]
    public void A_window_of_no_size_maps_everything_to_the_centre()
    {
        // The box has no width or height to divide by, so the mapping needs an answer of its own.
        var box = Letterbox.Fit(1080, 1920, 0, 0);

        Assert.Equal(new Vector2(540, 960), box.ToLogical(5, 5));
    }
}
