using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using SkiaSharp;
using Svg.Skia;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Reads and rasterizes pictures on a thread of its own, so the frame loop never waits for one.
/// A request names a picture and the pixel size it is wanted at; the result comes back as
/// premultiplied RGBA in a pinned buffer from a pool (the raster draws straight into it), with a
/// one-pixel border that repeats the picture's edge so an atlas neighbour never bleeds in. A PNG
/// comes back at its own size, whatever was asked. The main thread uploads results and hands the
/// buffers back.
/// </summary>
public sealed class RasterWorker : IDisposable
{
    /// <summary>Pixels around every raster that repeat its edge.</summary>
    public const int Border = 1;

    private readonly BlockingCollection<Job> requests = [];
    private readonly ConcurrentQueue<Raster> finished = new();
    private readonly ConcurrentBag<byte[]> buffers = [];
    private readonly ConcurrentDictionary<string, float> aspects = new(StringComparer.Ordinal);
    private readonly AssetMemo<Source> sources;
    private readonly Thread thread;
    private int pending;

    public RasterWorker(IAssetSource assets, HostLog log)
    {
        sources = new AssetMemo<Source>(assets, AssetKind.Art, log, "it is not drawn", Read);
        thread = new Thread(Work) { IsBackground = true, Name = "rasters", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Requests not yet finished.</summary>
    public int Pending => Volatile.Read(ref pending);

    public void Request(string name, int width, int height, int generation)
    {
        Interlocked.Increment(ref pending);
        requests.Add(new Job(name, width, height, generation));
    }

    public bool TryTake(out Raster raster) => finished.TryDequeue(out raster!);

    /// <summary>Gives an uploaded raster's buffer back for the next one.</summary>
    public void Return(Raster raster)
    {
        if (raster.Pixels is { } p)
        {
            buffers.Add(p);
        }
    }

    /// <summary>The picture's own width over height once it has been read; 0 before, or when it has no size.</summary>
    public float Aspect(string name) => aspects.TryGetValue(name, out var a) ? a : 0f;

    public void Dispose()
    {
        requests.CompleteAdding();
        thread.Join();
        foreach (var s in sources.Loaded)
        {
            s.Picture?.Dispose();
            s.Bitmap?.Dispose();
        }

        sources.Clear();
        requests.Dispose();
    }

    private void Work()
    {
        foreach (var request in requests.GetConsumingEnumerable())
        {
            Raster raster;
            try
            {
                raster = Make(request);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A picture that read but will not draw is left out, like one that cannot be read.
                raster = new Raster(request.Name, request.Width, request.Height, request.Generation, null, false);
            }

            finished.Enqueue(raster);
            Interlocked.Decrement(ref pending);
        }
    }

    private Raster Make(Job request)
    {
        var source = sources.Get(request.Name);
        if (source is null)
        {
            return new Raster(request.Name, request.Width, request.Height, request.Generation, null, false);
        }

        aspects[request.Name] = source.Height > 0 ? source.Width / source.Height : 0f;
        if (source.Bitmap is { } png)
        {
            var pixels = Take(png.Width, png.Height);
            CopyInside(png.GetPixelSpan(), pixels, png.Width, png.Height);
            Extrude(pixels, png.Width, png.Height);
            return new Raster(request.Name, png.Width, png.Height, request.Generation, pixels, true, IsOpaque(pixels, png.Width, png.Height));
        }

        var w = request.Width;
        var h = request.Height;
        var buffer = Take(w, h);
        var stride = (w + (2 * Border)) * 4;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var bitmap = new SKBitmap())
        {
            // The bitmap draws into the pinned buffer itself, inside the border; no copy is made.
            bitmap.InstallPixels(info, Marshal.UnsafeAddrOfPinnedArrayElement(buffer, (Border * stride) + (Border * 4)), stride);
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            var bounds = source.Picture!.CullRect;
            canvas.Scale(w / bounds.Width, h / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(source.Picture);
            canvas.Flush();
        }

        Extrude(buffer, w, h);
        return new Raster(request.Name, w, h, request.Generation, buffer, false, IsOpaque(buffer, w, h));
    }

    /// <summary>A pooled pinned buffer for a raster of this size with its border.</summary>
    private byte[] Take(int w, int h)
    {
        var need = (w + (2 * Border)) * (h + (2 * Border)) * 4;
        var passed = new List<byte[]>();
        byte[]? found = null;
        while (buffers.TryTake(out var b))
        {
            if (b.Length >= need)
            {
                found = b;
                break;
            }

            passed.Add(b);
        }

        foreach (var b in passed)
        {
            buffers.Add(b);
        }

        return found ?? GC.AllocateUninitializedArray<byte>((int)Math.Min(int.MaxValue, Math.Max(need, 1 << 16)), pinned: true);
    }

    /// <summary>Copies tightly packed rows into the bordered layout.</summary>
    private static void CopyInside(ReadOnlySpan<byte> rows, byte[] buffer, int w, int h)
    {
        var stride = (w + (2 * Border)) * 4;
        for (var y = 0; y < h; y++)
        {
            rows.Slice(y * w * 4, w * 4).CopyTo(buffer.AsSpan(((y + Border) * stride) + (Border * 4), w * 4));
        }
    }

    /// <summary>Whether every pixel's alpha is full (the border repeats the edge, so it is looked at too).</summary>
    private static bool IsOpaque(byte[] buffer, int w, int h)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(buffer.AsSpan(0, (w + (2 * Border)) * (h + (2 * Border)) * 4));
        foreach (var p in pixels)
        {
            // RGBA in memory: alpha is the top byte of a little-endian word.
            if (p < 0xFF000000u)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills the border with the picture's edge pixels.</summary>
    private static void Extrude(byte[] buffer, int w, int h)
    {
        var stride = w + (2 * Border);
        var pixels = MemoryMarshal.Cast<byte, uint>(buffer.AsSpan(0, stride * (h + (2 * Border)) * 4));
        for (var y = 1; y <= h; y++)
        {
            var row = pixels.Slice(y * stride, stride);
            row[0] = row[1];
            row[stride - 1] = row[stride - 2];
        }

        pixels.Slice(stride, stride).CopyTo(pixels[..stride]);
        pixels.Slice(h * stride, stride).CopyTo(pixels.Slice((h + 1) * stride, stride));
    }

    private static Source Read(AssetData found)
    {
        using var stream = found.Open();
        return found.Format == "png" ? LoadPng(stream) : LoadSvg(stream);
    }

    private static Source LoadPng(Stream stream)
    {
        using var decoded = SKBitmap.Decode(stream) ?? throw new InvalidDataException("not a PNG picture");
        var premultiplied = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (!decoded.CopyTo(premultiplied, SKColorType.Rgba8888))
        {
            premultiplied.Dispose();
            throw new InvalidDataException("the picture's pixels cannot be read");
        }

        return new Source(null, premultiplied, decoded.Width, decoded.Height);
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

    private sealed record Job(string Name, int Width, int Height, int Generation);

    private sealed record Source(SKPicture? Picture, SKBitmap? Bitmap, float Width, float Height);
}
