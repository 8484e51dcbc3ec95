using SkiaSharp;

namespace Downdraft.ContentTool.Splash;

/// <summary>The splash clip: the painted animation, frame by frame, as a lossless animated WebP.</summary>
public sealed class SplashClip(int width = 540, int height = 960, int framesPerSecond = 30, double seconds = 1.2)
{
    // Lossless, because lossy animated WebP leaves ghosts of earlier frames; higher effort only costs encode time.
    private static readonly SKWebpEncoderOptions Options = new(SKWebpEncoderCompression.Lossless, 75);

    public int Width => width;

    public int Height => height;

    public int FramesPerSecond => framesPerSecond;

    public int FrameCount => (int)Math.Round(seconds * framesPerSecond);

    /// <summary>
    /// WebP keeps whole milliseconds, so frames alternate 33 and 34 ms at 30 fps: each frame
    /// ends on the millisecond nearest its true end and the clip lasts exactly its length.
    /// </summary>
    public TimeSpan FrameDuration(int index) =>
        TimeSpan.FromMilliseconds(Math.Round((index + 1) * 1000.0 / framesPerSecond) - Math.Round(index * 1000.0 / framesPerSecond));

    public SKBitmap RenderFrame(int index)
    {
        if (index < 0 || index >= FrameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the clip has frames 0 to {FrameCount - 1}");
        }

        using var painter = new SplashPainter(width, height);
        return RenderFrame(painter, index);
    }

    public byte[] Encode()
    {
        using var painter = new SplashPainter(width, height);
        var bitmaps = Enumerable.Range(0, FrameCount).Select(i => RenderFrame(painter, i)).ToList();
        try
        {
            var frames = bitmaps.Select((bitmap, i) => new SKWebpEncoderFrame(bitmap, FrameDuration(i))).ToArray();
            using SKData data = SKWebpEncoder.EncodeAnimated(frames, Options)
                ?? throw new InvalidOperationException("Skia could not encode the animated WebP");
            return data.ToArray();
        }
        finally
        {
            foreach (SKBitmap bitmap in bitmaps)
            {
                bitmap.Dispose();
            }
        }
    }

    private SKBitmap RenderFrame(SplashPainter painter, int index)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        painter.Paint(canvas, (double)index / framesPerSecond);
        return bitmap;
    }
}
