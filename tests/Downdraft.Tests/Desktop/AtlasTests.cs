/*
 * Tests the picture code that runs on the processor alone. ShelfPacker gives rectangles their
 * places on a page, RasterWorker turns a named picture into bordered pixels on its own thread, and
 * SteadyScale works out a scale from a chain of transforms. The raster tests feed the worker from
 * a OneSource, request one picture and poll for it through Finished, since the result arrives from
 * another thread. The edge flash and the text counter are checked by plain calls.
 */
using System.Numerics;
using System.Text;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Rendering;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>The parts of the atlas that need no graphics device: packing, the raster thread, the steady scale.</summary>
public class AtlasTests
{
    /// <summary>
    /// Sizes are flat pairs of width and height. Some may find no room, and only those placed are
    /// checked. The 32 by 32 row fills its page exactly, so no gap may be asked for at the page's
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(64, 64, new[] { 30, 30, 30, 30, 20, 10, 20, 10, 64, 5 })]
    [InlineData(100, 40, new[] { 50, 20, 48, 20, 10, 10, 10, 10, 10, 10, 98, 15 })]
    [InlineData(32, 32, new[] { 32, 32 })]
    public void Placed_rectangles_stay_on_the_page_and_keep_a_gap_from_each_other(int width, int height, int[] sizes)
    {
        var packer = new ShelfPacker(width, height);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (var i = 0; i < sizes.Length; i += 2)
        {
            // The pattern matches only when there is a place; a refusal is null and is passed
            // over.
            if (packer.Place(sizes[i], sizes[i + 1]) is var (x, y))
            {
                placed.Add((x, y, sizes[i], sizes[i + 1]));
            }
        }

        Assert.NotEmpty(placed);
        foreach (var a in placed)
        {
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.W <= width && a.Y + a.H <= height, $"{a} is off the {width}x{height} page");
            foreach (var b in placed.Where(b => b != a))
            {
                // Two rectangles are apart when, on at least one axis, one ends a full gap before
                // the other begins. A rectangle at x = 0 and 30 wide needs its right-hand
                // neighbour at 30 + Gap or beyond, unless they are apart vertically.
                var apart = a.X + a.W + ShelfPacker.Gap <= b.X || b.X + b.W + ShelfPacker.Gap <= a.X
                    || a.Y + a.H + ShelfPacker.Gap <= b.Y || b.Y + b.H + ShelfPacker.Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} touch or overlap");
            }
        }
    }

    /// <summary>
    /// Zero, negative, too wide and too high: all are refused even on an empty page.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    public void A_rectangle_that_cannot_fit_is_refused(int w, int h) =>
        Assert.Null(new ShelfPacker(64, 64).Place(w, h));

    [Fact]
    public void A_full_page_refuses_more_and_takes_them_again_once_cleared()
    {
        var packer = new ShelfPacker(64, 64);
        Assert.NotNull(packer.Place(64, 40));
        Assert.NotNull(packer.Place(64, 20));
        // The two strips use 60 of the 64 rows, so at most 4 are left for a height of 8.
        Assert.Null(packer.Place(8, 8));

        packer.Clear();

        // Placing starts again from the corner, as on a new page.
        Assert.Equal((0, 0), packer.Place(8, 8));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)] // nothing scaled
    [InlineData(1f, 0.4f, 1f, 1f)] // a pop on the way up: drawn from the picture at scale 1
    [InlineData(1f, 1.2f, 1f, 1f)] // a pulse's overshoot
    [InlineData(2f, 0.5f, 1f, 2f)] // the root's scale (a canvas) always counts
    [InlineData(1f, 3f, 1f, 3f)] // a lasting enlargement counts
    public void The_steady_scale_leaves_out_the_passing_scales_below_the_root(float rootScale, float childScale, float grandchildScale, float steady)
    {
        var root = GameObject.CreateTemplate("Root");
        root.transform.localScale = new Vector3(rootScale);
        var child = root.AddChild("Child");
        child.transform.localScale = new Vector3(childScale);
        var leaf = child.AddChild("Leaf");
        leaf.transform.localScale = new Vector3(grandchildScale);

        // For the chain 2, 0.5, 1 the full product is 1, but the answer is 2: the child's
        // shrinking is left out. A child's 1.2 is left out as well, while 3 is kept; these rows do
        // not settle where between them the change comes.
        Assert.Equal(new Vector2(steady), SceneRenderer.SteadyScale(leaf.transform));
    }

    [Fact]
    public void The_edge_flash_is_strongest_at_the_border_and_gone_in_the_middle()
    {
        // The cast keeps this from being a whole-number division, which would lose the fraction.
        var aspect = EdgeFlashPicture.Height / (float)EdgeFlashPicture.Width;
        // All three points lie on the middle row, so only the distance from the left edge changes.
        var edge = EdgeFlashPicture.Strength(0, EdgeFlashPicture.Height / 2, aspect);
        var inward = EdgeFlashPicture.Strength(3, EdgeFlashPicture.Height / 2, aspect);
        var middle = EdgeFlashPicture.Strength(EdgeFlashPicture.Width / 2, EdgeFlashPicture.Height / 2, aspect);

        Assert.True(edge > inward && inward > 0f, $"edge {edge}, inward {inward}");
        Assert.Equal(0f, middle);
    }

    [Fact]
    public async Task A_picture_comes_back_at_the_size_asked_inside_a_border_that_repeats_its_edge()
    {
        // Left half opaque red, right half clear: the border must copy each side, not bleed.
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 10"><rect x="0" y="0" width="10" height="10" fill="#ff0000"/></svg>""";
        using var worker = new RasterWorker(new OneSource("half", "svg", svg), new HostLog((_, _) => { }));
        // The picture is twice as wide as high, and 8 by 4 keeps that shape. The last argument
        // comes back as the raster's generation.
        worker.Request("half", 8, 4, 1);

        var raster = await Finished(worker);

        Assert.Equal((8, 4, 1), (raster.Width, raster.Height, raster.Generation));
        Assert.False(raster.Opaque);
        // Row length in pixels, with a border on both sides. The coordinates below take the border
        // to be 1: the row is 10 long, the picture covers x = 1 to 8, and x = 9 is the right
        // border.
        var stride = 8 + (2 * RasterWorker.Border);
        // Each pixel is four bytes. Read as a little-endian number, red is the lowest byte and
        // alpha the highest, so shifting by 24 leaves the alpha.
        uint Pixel(int x, int y) => BitConverter.ToUInt32(raster.Pixels!, ((y * stride) + x) * 4);
        Assert.Equal(0xFF0000FFu, Pixel(1, 1)); // inside, left: red, opaque (RGBA in memory)
        Assert.Equal(Pixel(1, 1), Pixel(0, 0)); // the corner of the border repeats the corner
        Assert.Equal(Pixel(1, 2), Pixel(0, 2)); // the left border repeats the left column
        Assert.Equal(Pixel(8, 2), Pixel(9, 2)); // the right border repeats the right column
        Assert.Equal(0u, Pixel(9, 2) >> 24); // which is clear
        // Width over height of the picture's own view box, 20 / 10.
        Assert.Equal(2f, worker.Aspect("half"), 3);
        Assert.Equal(0, worker.Pending);
    }

    [Theory]
    [InlineData("missing", "")]
    [InlineData("svg", "this is not a picture")]
    public async Task A_picture_that_cannot_be_read_comes_back_without_pixels(string format, string content)
    {
        var log = new List<string>();
        var source = new OneSource("bad", format, content);
        // "missing" is not a format here: it swaps in a source that knows only "other", so the
        // request for "bad" finds nothing. The other row finds its data but cannot read it.
        using var worker = new RasterWorker(format == "missing" ? new OneSource("other", "svg", content) : source, new HostLog((_, text) => log.Add(text)));
        worker.Request("bad", 8, 8, 1);

        var raster = await Finished(worker);

        // A failure must still deliver a raster, or whoever waits for the picture would wait on.
        Assert.Null(raster.Pixels);
        Assert.Contains(log, line => line.Contains("bad", StringComparison.Ordinal));
    }

    [Fact]
    public void A_counter_set_as_a_number_is_one_until_a_text_replaces_it()
    {
        var go = GameObject.CreateTemplate("Label");
        var text = go.AddComponent<Text>();
        text.SetNumber(42);
        Assert.True(text.TryGetNumber(out var shown) && shown == 42);
        Assert.Equal("42", text.text);
        Assert.True(text.TryGetNumber(out _), "reading the digits keeps it a number");

        text.text = "GO!";

        // Assigning a text ends the number state, which reading the text above did not.
        Assert.False(text.TryGetNumber(out _));
    }

    /// <summary>
    /// Polls up to 500 times with 10 ms between, about 5 s, then throws, so that a stuck worker
    /// fails the test instead of hanging it.
    /// </summary>
    private static async Task<Raster> Finished(RasterWorker worker)
    {
        for (var i = 0; i < 500; i++)
        {
            if (worker.TryTake(out var raster))
            {
                return raster;
            }

            await Task.Delay(10, TestContext.Current.CancellationToken);
        }

        throw new TimeoutException("the raster thread finished nothing in 5 s");
    }

    /// <summary>
    /// Knows one picture and answers null for other names and kinds. Each opening gets a new
    /// stream, so the content can be read more than once.
    /// </summary>
    private sealed class OneSource(string name, string format, string content) : IAssetSource
    {
        public AssetData? Find(AssetKind kind, string asked) =>
            kind == AssetKind.Art && asked == name ? new AssetData("test:" + name, format, () => new MemoryStream(Encoding.UTF8.GetBytes(content))) : null;
    }
}
