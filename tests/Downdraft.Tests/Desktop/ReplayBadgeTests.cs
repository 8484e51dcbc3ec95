/*
 * Brings the real game scene into a given state at a given window size and checks that the replay
 * tag's box covers nothing under the Canvas. The inst setting decides between tutorial and menu, a
 * tap starts the round, and PlayUntilGameOver carries it to its end. HudShown reads from the scene
 * whether the HUD is up, and that answer goes into the tag's bounds.
 */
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
        // Game over is reached by way of a round, so it needs the same tap first.
        if (state is State.Round or State.GameOver)
        {
            run.Tap();
            run.Host.Step(60);
        }

        if (state == State.GameOver)
        {
            InterfaceBoxes.PlayUntilGameOver(run);
        }

        var screen = new ScreenSize(width, height);
        var hud = ReplayBadge.HudShown(run.Scene);
        Assert.Equal(state is State.Round or State.GameOver, hud);
        // Bounds takes the paused flag as well, so both forms of the tag are checked.
        foreach (var paused in new[] { false, true })
        {
            InterfaceBoxes.AssertCoversNothing(ReplayBadge.For(paused), ReplayBadge.Bounds(screen, hud, paused), width, height, null, run.Find("Canvas"));
        }
    }
}
