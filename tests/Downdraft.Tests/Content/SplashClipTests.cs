/*
 * Checks the splash clip from its timing to its pixels. Small clips serve for the frame durations
 * and for a round trip through the encoder, where RenderFrame is the reference for each decoded
 * frame. That round trip proves the encoding and not the picture, so another test looks for the
 * egg in the last frame of the default clip.
 */
using Downdraft.ContentTool.Splash;
using SkiaSharp;

namespace Downdraft.Tests.Content;

public class SplashClipTests
{
    [Theory]
    [InlineData(30, 3.0)]
    [InlineData(24, 2.0)]
    [InlineData(10, 1.0)]
    public void FrameDurationsAddUpToTheClipInWholeMilliseconds(int fps, double seconds)
    {
        var clip = new SplashClip(54, 96, fps, seconds);
        var durations = Enumerable.Range(0, clip.FrameCount).Select(clip.FrameDuration).ToList();
        // At 30 fps a frame would last 33.33 ms, so durations of 33 and 34 ms have to be mixed: 60
        // of 33 and 30 of 34 make 3000.
        Assert.Equal(seconds * 1000, durations.Sum(d => d.TotalMilliseconds));
        Assert.All(durations, d => Assert.InRange(d.TotalMilliseconds, Math.Floor(1000.0 / fps), Math.Ceiling(1000.0 / fps)));
    }

    [Fact]
    public void EncodedClipDecodesToExactlyTheFramesPainted()
    {
        // Small and short, but the same painter: every decoded frame must equal the frame painted
        // for its start time, pixel for pixel, so nothing of an earlier frame lingers.
        var clip = new SplashClip(108, 192, 10, 3);
        byte[] webp = clip.Encode();

        using var codec = SKCodec.Create(new MemoryStream(webp));
        Assert.NotNull(codec);
        Assert.Equal(new SKSizeI(108, 192), codec.Info.Size);
        SKCodecFrameInfo[] frames = codec.FrameInfo;
        Assert.Equal(3000, frames.Sum(f => f.Duration));
        // The comparison below is on raw bytes, so this format must match that of the painted
        // bitmaps.
        var info = new SKImageInfo(108, 192, SKColorType.Rgba8888, SKAlphaType.Opaque);
        // Running start time in milliseconds. Painted frames last 100 ms at 10 fps, so a decoded
        // frame starting at 700 ms is compared with painted frame 7, whatever its own index.
        int start = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            using var decoded = new SKBitmap(info);
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, decoded.GetPixels(), new SKCodecOptions(i)));
            using SKBitmap painted = clip.RenderFrame(start / 100);
            Assert.True(decoded.GetPixelSpan().SequenceEqual(painted.GetPixelSpan()), $"decoded frame {i} (from {start} ms) differs from the painted one");
            start += frames[i].Duration;
        }
    }

    [Fact]
    public void TheEggIsInTheCentreOnceItHasLanded()
    {
        // The egg's shell is the one cream colour in the clip; find it in the last frame.
        var clip = new SplashClip();
        using SKBitmap last = clip.RenderFrame(clip.FrameCount - 1);
        var cream = new SKColor(0xF4, 0xE6, 0xC8);
        var xs = new List<int>();
        var ys = new List<int>();
        // Looking at every second pixel both ways reads a quarter of the frame, ample for finding
        // the shell's centre by average.
        for (int y = 0; y < last.Height; y += 2)
        {
            for (int x = 0; x < last.Width; x += 2)
            {
                if (last.GetPixel(x, y) == cream) { xs.Add(x); ys.Add(y); }
            }
        }

        // Must come before the averages, which throw on an empty list.
        Assert.NotEmpty(xs);
        Assert.InRange(xs.Average(), 250, 290);
        Assert.InRange(ys.Average(), 380, 520);
    }

    /// <summary>
    /// The two indices lie just outside either end of the valid range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(36)]
    public void FramesOutsideTheClipAreRefused(int index)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new SplashClip().RenderFrame(index));
        Assert.Contains("0 to 35", e.Message);
    }
}
