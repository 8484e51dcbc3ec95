/*
 * Checks WebpClip against a small clip that ThreeFrames encodes in memory, so the expected size,
 * times and colours follow from the two tables at the top. The tests open those bytes from a
 * stream, or write them to a temporary file where a path is needed. The last two cover clips of no
 * length: what is logged when the file is missing or unreadable, and what a player does with such
 * a clip.
 */
using Downdraft.Desktop.Video;
using Downdraft.Platform;
using SkiaSharp;

namespace Downdraft.Tests.Desktop;

[Collection("Static")]
public class WebpClipTests : StaticTest
{
    private static readonly SKColor[] Colors = [SKColors.Red, SKColors.Lime, SKColors.Blue];
    /// <summary>
    /// In milliseconds, paired by index with Colors. They add up to 400, so the frames begin at 0,
    /// 0.1 and 0.35 s; the times and lengths expected below depend on that.
    /// </summary>
    private static readonly int[] Durations = [100, 250, 50];

    /// <summary>A lossless three-frame clip: red, green, blue, for 0.1, 0.25 and 0.05 s.</summary>
    private static byte[] ThreeFrames()
    {
        var bitmaps = Colors.Select(c =>
        {
            var b = new SKBitmap(new SKImageInfo(8, 6, SKColorType.Rgba8888, SKAlphaType.Premul));
            b.Erase(c);
            return b;
        }).ToArray();
        // The frames are encoded from the bitmaps' pixels, so the bitmaps are disposed only after
        // encoding, and also when it throws.
        try
        {
            var frames = bitmaps.Select((b, i) => new SKWebpEncoderFrame(b, TimeSpan.FromMilliseconds(Durations[i]))).ToArray();
            using var data = SKWebpEncoder.EncodeAnimated(frames, new SKWebpEncoderOptions(SKWebpEncoderCompression.Lossless, 100))
                ?? throw new InvalidOperationException("SkiaSharp could not encode the test clip");
            return data.ToArray();
        }
        finally
        {
            foreach (var b in bitmaps)
            {
                b.Dispose();
            }
        }
    }

    [Fact]
    public void A_clip_knows_its_length_and_which_frame_shows_when()
    {
        using var clip = WebpClip.Open(new MemoryStream(ThreeFrames()));

        Assert.Equal((8, 6, 3), (clip.Width, clip.Height, clip.FrameCount));
        Assert.Equal(0.4, clip.Duration, 6);
        // A boundary belongs to the later frame: 0.099 is still frame 0, 0.1 is frame 1. A time
        // past the end, 9.0, stays on the last frame and does not wrap.
        Assert.Equal([0, 0, 1, 1, 2, 2], new[] { 0.0, 0.099, 0.1, 0.349, 0.35, 9.0 }.Select(clip.FrameAt));
    }

    [Fact]
    public void Frames_decode_in_any_order()
    {
        using var clip = WebpClip.Open(new MemoryStream(ThreeFrames()));

        // Jumps back, steps forward and asks for one frame twice. Lossless encoding is what allows
        // the exact comparison.
        foreach (var frame in new[] { 2, 0, 1, 1, 2 })
        {
            var pixels = clip.Pixels(frame);
            var c = Colors[frame];
            Assert.Equal((c.Red, c.Green, c.Blue, (byte)255), (pixels[0], pixels[1], pixels[2], pixels[3]));
        }
    }

    [Fact]
    public void The_length_of_a_clip_file_is_read_for_scene_building()
    {
        using var temp = new TempFolder();
        var path = temp.File("clip.webp");
        File.WriteAllBytes(path, ThreeFrames());

        Assert.Equal(0.4f, WebpClip.Length(path), 4);
    }

    [Theory]
    [InlineData(null, "no such video clip")]
    [InlineData("not a picture at all", "not a WebP or GIF clip")]
    public void A_missing_or_broken_clip_has_no_length_and_one_warning(string? content, string warning)
    {
        using var temp = new TempFolder();
        var path = temp.File("clip.webp");
        // Null stands for a missing file, so nothing is written.
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        // Capture has to begin before Length is called, or the warning would be missed.
        using var log = Log.Capture();

        Assert.Equal(0f, WebpClip.Length(path));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(warning, line.Text);
        Assert.Contains("it will not play", line.Text);
    }

    [Fact]
    public void A_player_with_a_clip_of_no_length_reports_not_playing()
    {
        var run = new SessionFixture(scene => scene.CreateObject("V").AddComponent(new VideoPlayer { clip = new VideoClip("broken", 0f) }));
        run.Session.Tick();

        Assert.False(run.Engine.Scenes.activeScene!.Find("V")!.GetComponent<VideoPlayer>()!.isPlaying);
    }
}
