/*
 * Checks when the splash scene gives way to the game scene: after the clip ends, after it is
 * paused, and when it never plays. Start registers both scenes, loads the splash and returns the
 * host and player; each test then steps simulated time and looks at the current scene's name.
 */
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Flow;

[Collection("Static")]
public class VideoSplashTests
{
    private static (HeadlessHost Host, VideoPlayer Player) Start(float clipLength, Action<int>? onGameBuilt = null)
    {
        var host = new HeadlessHost();
        // Filled by the scene builder, which has to run inside Load(0): the returned tuple copies
        // the value held at that moment.
        VideoPlayer player = null!;
        host.Register(0, new SceneOf("splash", scene =>
        {
            var go = scene.CreateObject("Splash");
            player = go.AddComponent<VideoPlayer>();
            player.clip = new VideoClip("splash", clipLength);
            go.AddComponent<VideoSplash>().videoPlayer = player;
        }));
        host.Register(1, new SceneOf("game", scene =>
        {
            // Reports the frame in which the game scene is built, not the one in which its loading
            // began.
            onGameBuilt?.Invoke((int)host.Engine.Time.frameCount);
            scene.CreateObject("Game");
        }));
        host.Load(0);
        return (host, player);
    }

    [Fact]
    public void The_game_opens_one_second_after_the_clip_stops_even_when_loading_finished_first()
    {
        // Stays -1 if the game is never built, which is outside the accepted range. The clip's 2 s
        // plus 1 s of waiting make 3 s, or frame 180 at 60 frames a second.
        var builtAt = -1;
        var (host, _) = Start(2f, f => builtAt = f);
        host.StepSeconds(2.9);
        Assert.Equal("splash", host.Scene!.name);
        host.StepSeconds(0.2);
        Assert.Equal("game", host.Scene!.name);
        Assert.InRange(builtAt, 179, 182);
    }

    [Fact]
    public void A_paused_clip_ends_the_wait_like_its_end()
    {
        var (host, player) = Start(10f);
        host.StepSeconds(0.5);
        player.Pause();
        // 1.55 s in all, far short of the 11 s that the 10 s clip would need if the pause did not
        // count as its end.
        host.StepSeconds(1.05);
        Assert.Equal("game", host.Scene!.name);
    }

    [Fact]
    public void A_clip_that_never_plays_opens_the_game_after_the_time_out_with_one_warning()
    {
        using var log = Log.Capture();
        var (host, _) = Start(0f);
        host.StepSeconds(3.1);
        Assert.Equal("game", host.Scene!.name);
        // Assert.Single also fails on a second warning, so the time-out has to report itself once
        // and not frame by frame.
        Assert.Contains("did not start playing", Assert.Single(log.TextsAt(LogLevel.Warning)), StringComparison.Ordinal);
    }
}
