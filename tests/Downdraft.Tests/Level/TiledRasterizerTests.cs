using System.Diagnostics;
using System.Text.Json;
using Downdraft.Platform;
using Downdraft.Tests.Desktop;
using SkiaSharp;

namespace Downdraft.Tests.Level;

/// <summary>
/// Every block map opens in Tiled itself, not only in the game's own reader: Tiled's command-line
/// renderer draws each one to a picture of the map's size. Skipped where Tiled is not installed.
/// </summary>
public sealed class TiledRasterizerTests : IDisposable
{
    private const string Tool = "tmxrasterizer";

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(BlocksFolder, "*.tmj").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public async Task Tiled_renders_the_block_map_to_a_picture_of_its_size(string map)
    {
        Assert.SkipUnless(DesktopProcess.HasTool(Tool), $"no {Tool}: install Debian's tiled package to check the block maps in Tiled");
        var file = Path.Combine(BlocksFolder, map);
        var png = temp.File(Path.ChangeExtension(map, ".png"));

        var (code, errors) = await Rasterize(file, png);

        Assert.True(code == 0, $"{Tool} failed on {map} with exit code {code}: {errors}");
        Assert.True(File.Exists(png) && new FileInfo(png).Length > 0, $"{Tool} wrote no picture of {map}: {errors}");
        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal(PixelSize(file), (bitmap.Width, bitmap.Height));
        Assert.True(Colours(bitmap) > 1, $"the picture of {map} is one flat colour: Tiled drew none of its objects");
    }

    private static string BlocksFolder => Path.Combine(AssetCatalog.FindRoot(), "levels", "blocks");

    private static async Task<(int Code, string Errors)> Rasterize(string map, string png)
    {
        var info = new ProcessStartInfo(Tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(map);
        info.ArgumentList.Add(png);

        // Tiled is a Qt program: without this it looks for a display to open.
        info.Environment["QT_QPA_PLATFORM"] = "offscreen";
        using var process = Process.Start(info) ?? throw new InvalidOperationException(Tool + " did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(DesktopProcess.Patience);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, (await errors) + (await output));
    }

    /// <summary>The map's size in pixels, as its own header gives it: tiles across and down times the tile size.</summary>
    private static (int Width, int Height) PixelSize(string file)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var root = json.RootElement;
        return (root.GetProperty("width").GetInt32() * root.GetProperty("tilewidth").GetInt32(),
            root.GetProperty("height").GetInt32() * root.GetProperty("tileheight").GetInt32());
    }

    private static int Colours(SKBitmap bitmap)
    {
        var colours = new HashSet<SKColor>();
        for (var y = 0; y < bitmap.Height; y += 7)
        {
            for (var x = 0; x < bitmap.Width; x += 7)
            {
                colours.Add(bitmap.GetPixel(x, y));
            }
        }

        return colours.Count;
    }
}
