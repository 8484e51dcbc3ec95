using System.Runtime.InteropServices;
using Downdraft.Desktop.Input;
using Downdraft.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The game's icon on its window (title bar, task switcher, dock), drawn from the icon's SVG on a
/// worker thread once the first frame is up, so that frame never waits for it. An executable's own icon
/// (Windows) and a bundle's (macOS) come from the packages; this one is what X11 and Wayland
/// desktops show, and it stands in where those are missing.
/// </summary>
internal sealed class WindowIcon(Task<byte[]?> pixels)
{
    public const int Size = 128;

    public static string SvgPath => Path.Combine(AssetCatalog.BesideProgram(), "icon", "downdraft.svg");

    /// <summary>Starts drawing the icon; a missing or unreadable picture is warned about and the window keeps its default.</summary>
    public static WindowIcon Start(string svgPath, HostLog log) => new(Task.Run(() =>
    {
        try
        {
            return Render(svgPath, Size);
        }
        catch (Exception e)
        {
            // Only looks are at stake: whatever went wrong, the game goes on with the default icon.
            log.Warning($"{svgPath}: the window icon could not be drawn ({e.Message})");
            return null;
        }
    }));

    /// <summary>The icon as unpremultiplied RGBA bytes, row by row.</summary>
    public static byte[] Render(string svgPath, int size)
    {
        using var svg = new SKSvg();
        using var stream = File.OpenRead(svgPath);
        var picture = svg.Load(stream) ?? throw new InvalidDataException("not an SVG picture");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException("the picture has no size");
        }

        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        return bitmap.GetPixelSpan().ToArray();
    }

    /// <summary>Puts the icon on the window once it is drawn; true when it is done (set, or given up).</summary>
    public bool TryApply(IntPtr window)
    {
        if (!pixels.IsCompleted)
        {
            return false;
        }

        if (pixels.Result is { } rgba)
        {
            // SDL copies the pixels into the window system's own icon before it returns.
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                var surface = SdlNative.CreateRgbSurfaceWithFormatFrom(pin.AddrOfPinnedObject(), Size, Size, 32, Size * 4, SdlNative.PixelFormatRgba32);
                if (surface != IntPtr.Zero)
                {
                    SdlNative.SetWindowIcon(window, surface);
                    SdlNative.FreeSurface(surface);
                }
            }
            finally
            {
                pin.Free();
            }
        }

        return true;
    }
}
