using Downdraft.Egg;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Tests.Scenes;

[Collection("Static")]
public class ShaftSceneTests
{
    [Fact]
    public void An_invulnerable_egg_falls_through_level_after_level_with_new_colours_and_no_warning()
    {
        using var log = Log.Capture();
        var run = new GameRun().StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var rock = run.Get<Rock>("World/Player");
        var progression = run.Get<Progression>("Managers/Progression");
        var backdrop = run.Get<SpriteRenderer>("Background");
        var colours = new List<RgbaColor>();
        EventManager.Connect(SimpleEvent.LEVEL_COMPLETED_TRIGGERED, () => colours.Add(progression.refs.levels[progression.currentLevel].backgroundColor));

        var reached = run.Host.StepUntil(
            () =>
            {
                rock.isInvulnerable = true;
                return progression.currentLevel >= 10;
            },
            maxFrames: 60 * 60 * 10);

        Assert.True(reached, $"stopped at level index {progression.currentLevel}");
        Assert.True(colours.Count >= 9);
        // The egg crosses the boundary line a moment after the level completes; the fade takes a second.
        run.Host.StepSeconds(1.5);
        var expected = progression.refs.levels[progression.currentLevel].backgroundColor;
        Assert.Equal((int)(expected.r * 255), (int)MathF.Round(backdrop.color.r * 255));
        Assert.Empty(log.TextsAt(LogLevel.Warning));
        Assert.Empty(log.TextsAt(LogLevel.Error));
        Assert.True(run.Scene.ObjectCount < 600, $"{run.Scene.ObjectCount} objects: blocks that left the shaft were not removed");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(640, 960)]
    [InlineData(1080, 2400)]
    public void The_walls_of_the_opening_block_run_on_into_the_first_spawned_block_without_a_gap(int width, int height)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        var generator = run.Get<LevelGenerator>("World/Level");
        var opening = run.Find("World/Level/StartBlock/LeftWall");
        var first = generator.spawnedBlocks[1].Find("LeftWall")!;

        // Where a wall's picture ends, in screen units: its centre and half its scaled height.
        static (float Bottom, float Top) Extent(GameObject wall)
        {
            var half = wall.GetComponent<RectTransform>()!.height * wall.transform.lossyScale.Y / 2f;
            var y = wall.transform.position.Y;
            return (y - half, y + half);
        }

        var openingBottom = Extent(opening).Bottom;
        var firstTop = Extent(first).Top;
        Assert.True(Math.Abs(openingBottom - firstTop) < 0.5f, $"the opening walls end at {openingBottom}, the first block's begin at {firstTop}");
    }
}
