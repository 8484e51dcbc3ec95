using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using FontStashSharp;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// The fonts of the game, read from assets/fonts on first use. A text with no font named gets
/// the display font. Sizes are stepped to whole pixels (and coarser steps when large), and a
/// text is drawn at its exact size by scaling the nearest step, so a growing label does not
/// fill the glyph atlas with every size it passes through.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DisplayFont = "Comfortaa-Bold";

    private readonly AssetMemo<FontSystem> systems;

    // The display font is read on another thread while the window opens; a fault in it is
    // reported when it is first used, by reading it again the usual way.
    private Task<FontSystem?>? display;

    public FontLibrary(IAssetSource assets, HostLog log)
    {
        systems = new AssetMemo<FontSystem>(assets, AssetKind.Font, log, "its texts are drawn in the display font", Read);
        display = Task.Run(() =>
        {
            try
            {
                return assets.Find(AssetKind.Font, DisplayFont) is { } found ? Read(found) : null;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return null;
            }
        });
    }

    /// <summary>The font at a stepped size near <paramref name="pixels"/>, and the scale that makes it exact.</summary>
    public (SpriteFontBase Font, float Scale)? Get(string name, float pixels)
    {
        var system = Font(name.Length == 0 ? DisplayFont : name) ?? (name.Length == 0 ? null : Font(DisplayFont));
        if (system is null || !(pixels > 0.5f))
        {
            return null;
        }

        var step = StepSize(pixels);
        return (system.GetFont(step), pixels / step);
    }

    public static int StepSize(float pixels) => pixels switch
    {
        <= 32 => Math.Max(1, (int)MathF.Round(pixels)),
        <= 128 => (int)MathF.Round(pixels / 4) * 4,
        _ => Math.Min(512, (int)MathF.Round(pixels / 16) * 16),
    };

    public void Dispose()
    {
        if (display is { } pending)
        {
            pending.Wait();
            pending.Result?.Dispose();
        }

        foreach (var s in systems.Loaded)
        {
            s.Dispose();
        }

        systems.Clear();
    }

    private FontSystem? Font(string name)
    {
        if (name == DisplayFont && display is { } pending)
        {
            display = null;
            if (pending.GetAwaiter().GetResult() is { } read)
            {
                // Kept where every later use looks for it.
                systems.Put(name, read);
                return read;
            }
        }

        return systems.Get(name);
    }

    private static FontSystem Read(AssetData found)
    {
        using var stream = found.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        var bytes = copy.ToArray();

        // The game's fonts were checked with the other assets before the window opened; this
        // covers any other way a font comes in (the test card's), since the library's reads are unchecked.
        FontCheck.Check(found.Origin, bytes);
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        try
        {
            system.AddFont(bytes);
            return system;
        }
        catch
        {
            system.Dispose();
            throw;
        }
    }
}
