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
}
