using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Pictures as textures. Vector art is parsed once and rasterized at the size it is drawn
/// (stepped, see <see cref="RasterSize"/>), on first use of that size, and kept; a PNG is loaded
/// once at its own size. A picture that is missing or cannot be read is warned about once and
/// then drawn as nothing.
/// </summary>
public sealed class ArtCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly AssetMemo<Source> sources;
    private readonly Dictionary<(string Name, int W, int H), Texture2D> rasters = [];

    public ArtCache(GraphicsDevice device, IAssetSource assets, HostLog log)
    {
        this.device = device;
        sources = new AssetMemo<Source>(assets, AssetKind.Art, log, "it is not drawn", Read);
    }

    /// <summary>A texture for the picture drawn at about <paramref name="drawnWidth"/> by <paramref name="drawnHeight"/> pixels; null when there is none.</summary>
    public Texture2D? Get(string name, float drawnWidth, float drawnHeight)
    {
        var source = sources.Get(name);
        switch (source)
        {
            case null:
                return null;
            case { Bitmap: { } png }:
                return png;
        }

        var key = (name, RasterSize.Step(drawnWidth), RasterSize.Step(drawnHeight));
        if (!rasters.TryGetValue(key, out var texture))
        {
            texture = Rasterize(source.Picture!, key.Item2, key.Item3);
            rasters[key] = texture;
        }

        return texture;
    }

    /// <summary>The picture's own width over height; 0 when it has none.</summary>
    public float Aspect(string name) => sources.Get(name) is { } s && s.Height > 0 ? s.Width / s.Height : 0f;

    public void Dispose()
    {
        foreach (var t in rasters.Values)
        {
            t.Dispose();
        }

        foreach (var s in sources.Loaded)
        {
            s.Bitmap?.Dispose();
            s.Picture?.Dispose();
        }

        rasters.Clear();
        sources.Clear();
    }

    private Source Read(AssetData found)
    {
        using var stream = found.Open();
        return found.Format == "png" ? LoadPng(stream) : LoadSvg(stream);
    }

    private Source LoadPng(Stream stream)
    {
        var texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        return new Source(null, texture, texture.Width, texture.Height);
    }

    private static Source LoadSvg(Stream stream)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(stream) ?? throw new InvalidDataException("not an SVG picture");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException("the picture has no size");
        }

        // The picture outlives the SKSvg that made it only as a copy of its recording.
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        canvas.DrawPicture(picture);
        return new Source(recorder.EndRecording(), null, bounds.Width, bounds.Height);
    }

    private Texture2D Rasterize(SKPicture picture, int width, int height)
    {
        var bounds = picture.CullRect;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }

        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(bitmap.Bytes);
        return texture;
    }

    private sealed record Source(SKPicture? Picture, Texture2D? Bitmap, float Width, float Height);
}
