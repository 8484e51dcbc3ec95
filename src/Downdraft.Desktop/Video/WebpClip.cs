using Downdraft.Platform;
using SkiaSharp;

namespace Downdraft.Desktop.Video;

/// <summary>
/// An animated WebP (or GIF) clip decoded with SkiaSharp: its frames, each with its duration,
/// decoded one at a time as they are shown (the previous frame is kept, since a frame may only
/// paint what changed). MonoGame plays no video on Linux; this is the host's video.
/// </summary>
public sealed class WebpClip : IDisposable
{
    private readonly SKCodec codec;
    private readonly double[] starts;
    private readonly SKBitmap buffer;
    private readonly SKCodecFrameInfo[] frameInfo;

    // The frame's pixels: the bitmap decodes straight into this pinned array, which is what a
    // texture is filled from, so no frame is copied.
    private readonly byte[] pixels;
    private int decoded = -1;

    private WebpClip(SKCodec codec)
    {
        this.codec = codec;
        var frames = codec.FrameInfo;
        frameInfo = frames;
        starts = new double[Math.Max(1, frames.Length) + 1];
        for (var i = 0; i < frames.Length; i++)
        {
            starts[i + 1] = starts[i] + (frames[i].Duration / 1000.0);
        }

        FrameCount = Math.Max(1, frames.Length);
        Duration = starts[FrameCount];
        Width = codec.Info.Width;
        Height = codec.Info.Height;
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        pixels = GC.AllocateArray<byte>(info.BytesSize, pinned: true);
        buffer = new SKBitmap();
        buffer.InstallPixels(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), info.RowBytes);
    }

    public int Width { get; }

    public int Height { get; }

    public int FrameCount { get; }

    /// <summary>Seconds, the sum of the frames' durations.</summary>
    public double Duration { get; }

    /// <summary>
    /// The length of the clip at <paramref name="path"/> in seconds, for building scenes; 0, with
    /// one warning in the log, when the file is missing or is not a clip.
    /// </summary>
    public static float Length(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"{path}: no such video clip; it will not play");
            return 0f;
        }

        try
        {
            using var stream = File.OpenRead(path);
            using var clip = Open(stream);
            if (clip.Duration <= 0)
            {
                Log.Warning($"{path}: the clip has no animated frames; it will not play");
            }

            return (float)clip.Duration;
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"{path}: {e.Message}; it will not play");
            return 0f;
        }
    }

    /// <summary>Reads a clip; <see cref="InvalidDataException"/> when the data is not one.</summary>
    public static WebpClip Open(Stream stream)
    {
        var copy = new MemoryStream();
        stream.CopyTo(copy);
        copy.Position = 0;
        var codec = SKCodec.Create(copy, out var result);
        if (codec is null)
        {
            throw new InvalidDataException($"not a WebP or GIF clip ({result})");
        }

        if (codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            codec.Dispose();
            throw new InvalidDataException("the clip has no size");
        }

        return new WebpClip(codec);
    }

    /// <summary>The frame shown at <paramref name="seconds"/> into the clip; the last one after its end.</summary>
    public int FrameAt(double seconds)
    {
        if (seconds <= 0 || FrameCount == 1)
        {
            return 0;
        }

        var index = Array.BinarySearch(starts, 0, FrameCount, seconds);
        index = index >= 0 ? index : ~index - 1;
        return Math.Clamp(index, 0, FrameCount - 1);
    }

    /// <summary>The pixels (RGBA, premultiplied) of a frame; valid until the next call.</summary>
    public byte[] Pixels(int frame)
    {
        Decode(Math.Clamp(frame, 0, FrameCount - 1));
        return pixels;
    }

    public void Dispose()
    {
        buffer.Dispose();
        codec.Dispose();
    }

    private void Decode(int frame)
    {
        if (frame == decoded)
        {
            return;
        }

        // A frame builds on the one it names as required; that must be what the buffer holds.
        var required = frameInfo.Length > 0 ? frameInfo[frame].RequiredFrame : -1;
        if (required >= 0 && required != decoded)
        {
            Decode(required);
        }

        var options = new SKCodecOptions(frame, required);
        var result = codec.GetPixels(buffer.Info, buffer.GetPixels(), options);
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            throw new InvalidDataException($"frame {frame} cannot be decoded ({result})");
        }

        decoded = frame;
    }
}
