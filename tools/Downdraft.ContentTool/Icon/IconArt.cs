using SkiaSharp;
using Svg.Skia;

namespace Downdraft.ContentTool.Icon;

/// <summary>The icon's SVG, drawn straight at each size it is wanted in, so small sizes stay sharp instead of being shrunk from a big one.</summary>
public sealed class IconArt : IDisposable
{
    private readonly SKSvg svg = new();
    private readonly SKPicture picture;

    public IconArt(string svgPath)
    {
        picture = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath}: not an SVG picture");
        if (picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            throw new InvalidDataException($"{svgPath}: the picture has no size");
        }
    }

    /// <summary>A square picture of the icon, unpremultiplied RGBA as PNG files and window icons want it.</summary>
    public SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        SKRect bounds = picture.CullRect;
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    public byte[] RenderPng(int size)
    {
        using SKBitmap bitmap = Render(size);
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    public void Dispose()
    {
        picture.Dispose();
        svg.Dispose();
    }
}
