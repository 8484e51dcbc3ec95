using Downdraft.Desktop.Hosting;
using Area = Downdraft.Desktop.Hosting.WindowPlacement.Area;

namespace Downdraft.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly Area LandscapeHd = new(0, 0, 1920, 1040);

    [Fact]
    public void A_first_window_is_85_percent_of_the_usable_height_in_the_screens_shape_and_centred()
    {
        var area = WindowPlacement.Default(LandscapeHd, 1080, 1920);

        Assert.Equal(new Area(711, 78, 497, 884), area);
    }

    [Fact]
    public void On_a_display_too_narrow_for_the_shape_the_width_decides()
    {
        var area = WindowPlacement.Default(new Area(0, 0, 800, 2000), 1080, 1920);

        Assert.Equal(680, area.Width);
        Assert.Equal(1209, area.Height);
        Assert.True(area.X >= 0 && area.X + area.Width <= 800);
    }

    [Fact]
    public void The_remembered_place_is_used_while_it_is_on_a_display()
    {
        var remembered = new Area(2000, 100, 500, 900);
        Area[] displays = [LandscapeHd, new Area(1920, 0, 1920, 1080)];

        Assert.Equal(remembered, WindowPlacement.Choose(remembered, displays, 1080, 1920));
    }

    [Theory]
    [InlineData(5000, 100, 500, 900)]
    [InlineData(1900, 100, 500, 900)]
    [InlineData(100, 100, 0, 900)]
    [InlineData(100, 100, 4000, 8000)]
    public void A_remembered_place_off_every_display_or_of_no_size_falls_back_to_the_default(int x, int y, int w, int h)
    {
        var chosen = WindowPlacement.Choose(new Area(x, y, w, h), [LandscapeHd], 1080, 1920);

        Assert.Equal(WindowPlacement.Default(LandscapeHd, 1080, 1920), chosen);
    }

    [Theory]
    // A width no window ever had, on a place that is on the display: shrunk to the display, not opened 65,535 px wide.
    [InlineData(0, 0, int.MaxValue, 900, 711, 78, 497, 884)]
    [InlineData(int.MaxValue, int.MaxValue, 500, 900, 711, 78, 497, 884)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, 711, 78, 497, 884)]
    // Hanging over the right and bottom edges: moved back inside.
    [InlineData(1800, 900, 500, 900, 1420, 140, 500, 900)]
    // Taller than the display, but not absurdly: as tall as the display.
    [InlineData(100, 0, 600, 1500, 100, 0, 600, 1040)]
    // Smaller than the smallest window the screen reads in: grown to the minimum.
    [InlineData(100, 100, 120, 90, 100, 100, 360, 640)]
    public void A_remembered_place_is_kept_inside_its_display_and_no_smaller_than_the_minimum(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var chosen = WindowPlacement.Choose(new Area(x, y, w, h), [LandscapeHd], 1080, 1920);

        Assert.Equal(new Area(ex, ey, ew, eh), chosen);
    }

    [Fact]
    public void A_place_is_kept_on_the_display_it_shows_most_on()
    {
        Area right = new(1920, 0, 1280, 1024);

        // Mostly on the right-hand display, whose bottom edge is higher: it moves up into that one.
        var chosen = WindowPlacement.Choose(new Area(1800, 300, 500, 900), [LandscapeHd, right], 1080, 1920);

        Assert.Equal(new Area(1920, 124, 500, 900), chosen);
    }

    [Theory]
    [InlineData(1920, 1040, 360, 640)]
    [InlineData(320, 480, 320, 480)]
    public void The_minimum_size_is_360_by_640_or_the_whole_of_a_smaller_display(int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowPlacement.Minimum(new Area(0, 0, dw, dh)));
    }
}
