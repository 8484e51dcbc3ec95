/*
 * Compares the checked-in sounds and splash clip with fresh output of the generators, so a changed
 * generator fails here until its files are made again. The sounds come from a fixture that renders
 * them once for the class. The splash is checked twice: its container for format, size and timing,
 * then its pixels against the painter.
 */
using Downdraft.ContentTool.Splash;
using SkiaSharp;

namespace Downdraft.Tests.Content;

/// <summary>The generated files in the repository are what the content tool makes today.</summary>
public class CommittedAssetTests(RenderedSounds sounds) : IClassFixture<RenderedSounds>
{
    private const string Regenerate = "regenerate with: dotnet run --project tools/Downdraft.ContentTool -- audio";

    [Fact]
    public void CommittedSoundsMatchTheGenerator()
    {
        foreach (var (name, rendered) in sounds.Files)
        {
            string path = RepositoryFiles.Path("assets", "audio", name + ".wav");
            Assert.True(File.Exists(path), $"{path} is missing; {Regenerate}");
            // The whole file is compared byte for byte, header included, so any change in the
            // rendering or the WAV writing shows.
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(rendered), $"{path} is out of date; {Regenerate}");
        }
    }

    [Fact]
    public void TheAudioFolderHoldsNoStrayClips()
    {
        // Both lists are sorted because the folder's listing order is not guaranteed. Equality
        // catches a missing clip as well as a stray one.
        var names = Directory.GetFiles(RepositoryFiles.Path("assets", "audio"), "*.wav").Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(sounds.Files.Keys.Order(), names.Order()!);
    }

    [Fact]
    public void CommittedSplashIsAPortraitClipOfOnePointTwoSeconds()
    {
        string path = RepositoryFiles.Path("assets", "video", "splash.webp");
        Assert.True(File.Exists(path), $"{path} is missing; regenerate with: dotnet run --project tools/Downdraft.ContentTool -- splash");
        Assert.True(new FileInfo(path).Length < 2 * 1024 * 1024, "the splash clip is over 2 MB");
        using var codec = SKCodec.Create(path);
        Assert.NotNull(codec);
        Assert.Equal(SKEncodedImageFormat.Webp, codec.EncodedFormat);
        Assert.Equal(new SKSizeI(540, 960), codec.Info.Size);
        int[] durations = codec.FrameInfo.Select(f => f.Duration).ToArray();
        // The menu shows a second after the clip ends: 1.2 s keeps it within 2.5 s of the window opening.
        Assert.Equal(1200, durations.Sum());
        // A frame at 30 fps lasts 33.3 ms, which is 33 in the whole milliseconds the clip stores.
        Assert.All(durations, d => Assert.True(d >= 33, $"a frame of {d} ms is shorter than one at 30 fps"));
    }

    [Fact]
    public void CommittedSplashShowsWhatThePainterPaintsToday()
    {
        using var codec = SKCodec.Create(RepositoryFiles.Path("assets", "video", "splash.webp"));
        Assert.NotNull(codec);
        var clip = new SplashClip();
        // Decoding into the painter's size with a fixed pixel layout lets the two bitmaps be
        // compared as raw bytes.
        var info = new SKImageInfo(clip.Width, clip.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        int start = 0;
        for (int i = 0; i < codec.FrameCount; i++)
        {
            using var decoded = new SKBitmap(info);
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, decoded.GetPixels(), new SKCodecOptions(i)));
            // Stored frames are matched to painted ones by start time, not by index, since each
            // carries its own duration. At 30 frames a second, for example, a start of 33 ms gives
            // 0.99 and rounds to frame 1.
            int frame = (int)Math.Round(start * clip.FramesPerSecond / 1000.0);
            using SKBitmap painted = clip.RenderFrame(frame);
            Assert.True(decoded.GetPixelSpan().SequenceEqual(painted.GetPixelSpan()),
                $"stored frame {i} (frame {frame}) is out of date; regenerate with: dotnet run --project tools/Downdraft.ContentTool -- splash");
            start += codec.FrameInfo[i].Duration;
        }
    }
}
