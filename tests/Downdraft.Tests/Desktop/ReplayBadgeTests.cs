using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Desktop;

/// <summary>The tag of a watched round, laid over the real game scene in each of its states.</summary>
[Collection("Static")]
public class ReplayBadgeTests
{
    public enum State
    {
        Tutorial,
        Menu,
        Round,
        GameOver,
    }

    [Theory]
    [InlineData(1080, 1920, State.Tutorial)]
    [InlineData(1080, 1920, State.Menu)]
    [InlineData(1080, 1920, State.Round)]
    [InlineData(1080, 1920, State.GameOver)]
    [InlineData(1536, 2048, State.Tutorial)]
    [InlineData(1536, 2048, State.GameOver)]
    [InlineData(640, 960, State.Menu)]
    [InlineData(640, 960, State.GameOver)]
    public void The_tag_covers_no_label_or_picture_of_the_interface(int width, int height, State state)
    {
        var settings = new MemorySettings();
        if (state != State.Tutorial)
        {
            settings.SetString("inst", "0");
        }

        var run = new GameRun(settings, width, height).StartGameScene();
        run.Host.Step(3);
        if (state is State.Round or State.GameOver)
        {
            run.Tap();
            run.Host.Step(60);
        }

        if (state == State.GameOver)
        {
            // No finger: the egg falls onto the hazards until the round ends.
            for (var i = 0; i < 60 * 120 && !run.Find("Canvas/GameOverView").activeInHierarchy; i++)
            {
                run.Host.Step();
            }

            run.Host.Step(60);
            Assert.True(run.Find("Canvas/GameOverView").activeInHierarchy);
        }

        var screen = new ScreenSize(width, height);
        var hud = ReplayBadge.HudShown(run.Scene);
        Assert.Equal(state is State.Round or State.GameOver, hud);
        var (min, max) = ReplayBadge.Bounds(screen, hud);
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"the tag {min}..{max} leaves the screen");

        var shown = Everything(run.Find("Canvas"))
            .Where(go => go.activeInHierarchy)
            .Where(go => go.GetComponent<Image>() is not null || go.GetComponent<Text>() is { text.Length: > 0 })
            .ToList();
        Assert.NotEmpty(shown);
        foreach (var go in shown)
        {
            var (lo, hi) = go.GetComponent<RectTransform>()!.WorldBounds();

            // A shade over the whole screen is behind everything on purpose.
            if (hi.X - lo.X >= width && hi.Y - lo.Y >= height)
            {
                continue;
            }

            var overlaps = lo.X < max.X && hi.X > min.X && lo.Y < max.Y && hi.Y > min.Y;
            Assert.False(overlaps, $"the tag {min}..{max} covers {go.Path} at {lo}..{hi}");
        }
    }

    private static IEnumerable<GameObject> Everything(GameObject go) => go.Children.SelectMany(Everything).Prepend(go);
}
