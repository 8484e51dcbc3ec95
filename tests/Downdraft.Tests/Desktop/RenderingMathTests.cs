/*
 * Pins down the arithmetic behind drawing without opening a window: image rectangles and texture
 * ranges, raster and font sizes, text wrapping and colour conversion. Most image cases share a 200
 * by 100 rectangle with a centred pivot, so its edges lie at -100 and 100 across and at -50 and 50
 * in height. Near compares computed positions with a small tolerance, because shares such as 0.3
 * are not exact in floats.
 */
using System.Numerics;
using Downdraft.Desktop.Rendering;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class RenderingMathTests
{
    private static readonly Vector2 Size = new(200, 100);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_plain_image_covers_its_rectangle_around_the_pivot()
    {
        // Pivot (0, 1) lies at the left edge and at full height, so the rectangle runs from 0 to
        // 200 across and from -100 to 0 in height.
        var g = ImageGeometry.Of(Size, new Vector2(0, 1), 0, false, false, FillMethod.Horizontal, 0, 1, false);

        Assert.Equal(new Vector2(0, -100), g.Min);
        Assert.Equal(new Vector2(200, 0), g.Max);
        Assert.Equal((Vector2.Zero, Vector2.One), (g.UvMin, g.UvMax));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100, -50, -40, 50, 0, 0, 0.3f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 40, -50, 100, 50, 0.7f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, 0, -100, -50, 100, -20, 0, 0, 1, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, -100, 20, 100, 50, 0, 0.7f, 1, 1)]
    public void A_fill_draws_its_share_from_its_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Across, 0.3 of 200 is 60, so origin 0 spans -100 to -40 and origin 1 spans 40 to 100.
        // The texture range shrinks by the same share, so the picture is cut and not squeezed.
        var g = ImageGeometry.Of(Size, Centre, 2f, false, true, method, origin, 0.3f, false);

        Assert.Equal(new Vector2(x0, y0), g.Min, Near);
        Assert.Equal(new Vector2(x1, y1), g.Max, Near);
        Assert.Equal(new Vector2(u0, v0), g.UvMin, Near);
        Assert.Equal(new Vector2(u1, v1), g.UvMax, Near);
    }

    [Fact]
    public void A_mirrored_fill_shows_the_pictures_other_end_at_the_fill_origin()
    {
        // A quarter of the width is 50, hence -100 to -50, but the texture range is 0.75 to 1
        // where an unmirrored fill would take 0 to 0.25.
        var g = ImageGeometry.Of(Size, Centre, 2f, false, true, FillMethod.Horizontal, 0, 0.25f, true);

        Assert.Equal(new Vector2(-100, -50), g.Min, Near);
        Assert.Equal(new Vector2(-50, 50), g.Max, Near);
        Assert.Equal(new Vector2(0.75f, 0), g.UvMin, Near);
        Assert.Equal(new Vector2(1, 1), g.UvMax, Near);
        Assert.True(g.FlipX);
    }

    [Theory]
    [InlineData(1f, -50, -50, 50, 50)]
    [InlineData(4f, -100, -25, 100, 25)]
    [InlineData(0f, -100, -50, 100, 50)]
    public void A_kept_aspect_fits_the_pictures_shape_inside_the_rectangle(float aspect, float x0, float y0, float x1, float y1)
    {
        // Aspect is width over height: 1 gives 100 by 100, held by the height, and 4 gives 200 by
        // 50, held by the width. With 0 the rectangle is left whole.
        var g = ImageGeometry.Of(Size, Centre, aspect, true, false, FillMethod.Horizontal, 0, 1, false);

        Assert.Equal(new Vector2(x0, y0), g.Min, Near);
        Assert.Equal(new Vector2(x1, y1), g.Max, Near);
    }

    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    public void An_empty_fill_draws_nothing(float amount) =>
        Assert.True(ImageGeometry.Of(Size, Centre, 0, false, true, FillMethod.Vertical, 0, amount, false).IsEmpty);

    /// <summary>
    /// The expected steps are powers of two and one and a half times them. A size on a step stays
    /// there (6), and anything above moves up (6.01 gives 8). Zero and NaN give 4, and huge sizes
    /// stop at 4096.
    /// </summary>
    [Theory]
    [InlineData(0f, 4)]
    [InlineData(float.NaN, 4)]
    [InlineData(5f, 6)]
    [InlineData(6f, 6)]
    [InlineData(6.01f, 8)]
    [InlineData(100f, 128)]
    [InlineData(129f, 192)]
    [InlineData(193f, 256)]
    [InlineData(1080f, 1536)]
    [InlineData(100000f, 4096)]
    public void Rasters_come_in_steps_of_at_most_one_and_a_half(float drawn, int step) =>
        Assert.Equal(step, RasterSize.Step(drawn));

    [Fact]
    public void Every_raster_step_is_at_most_one_and_a_half_times_the_one_before()
    {
        // The range stays inside the smallest and largest steps, since past them the bound cannot
        // hold: 100000 gets 4096.
        for (var drawn = 5f; drawn < 4000f; drawn *= 1.07f)
        {
            var step = RasterSize.Step(drawn);
            Assert.InRange(step, drawn, drawn * 1.5f);
        }
    }

    /// <summary>
    /// Unlike a raster step, a font step may be smaller than the size asked for: 130 gives 128.
    /// </summary>
    [Theory]
    [InlineData(10.4f, 10)]
    [InlineData(31.6f, 32)]
    [InlineData(63f, 64)]
    [InlineData(130f, 128)]
    [InlineData(2000f, 512)]
    public void Font_sizes_are_stepped(float pixels, int step) => Assert.Equal(step, FontLibrary.StepSize(pixels));

    /// <summary>
    /// Measured in characters with a limit of 7: "one two" just fits, a longer word stays whole,
    /// and an existing line break starts the count again.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("one two three four", "one two\nthree\nfour")]
    [InlineData("enormousword x", "enormousword\nx")]
    [InlineData("a b\nc d e f g", "a b\nc d e f\ng")]
    public void Text_wraps_at_spaces_to_fit(string text, string wrapped) =>
        Assert.Equal(wrapped, TextLayout.Wrap(text, 7, s => s.Length));

    [Fact]
    public void Colours_become_premultiplied()
    {
        // Alpha 0.5 times the second argument 0.5 is 0.25, which scales the colours too. 0.25 of
        // 255 is 63.75, so 63 and 64 both pass.
        var c = SceneRenderer.ToXna(new RgbaColor(1f, 0.5f, 2f, 0.5f), 0.5f);

        // A quarter of full for red, blue (clamped from 2) and alpha; an eighth for green.
        Assert.All(new[] { c.R, c.B, c.A }, v => Assert.InRange(v, 63, 64));
        Assert.InRange(c.G, 31, 32);
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
}
