/*
 * Lets the egg fall through the real shaft for minutes of game time, to find what only shows over
 * several levels: colours, event order, leftover blocks and gaps between walls. The long tests
 * keep the egg alive from inside the StepUntil condition and collect bus events through handlers
 * connected after the run is made. The wall test needs no falling and measures the blocks present
 * when the scene opens.
 */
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
        // Runs as the egg crosses a boundary and reads the level current at that moment; only the
        // number of entries is checked later.
        EventManager.Connect(SimpleEvent.LEVEL_COMPLETED_TRIGGERED, () => colours.Add(progression.refs.levels[progression.currentLevel].backgroundColor));

        var reached = run.Host.StepUntil(
            () =>
            {
                // The condition also renews the invulnerability, so the egg stays protected even
                // if the game clears the flag in between.
                rock.isInvulnerable = true;
                return progression.currentLevel >= 10;
            },
            maxFrames: 60 * 60 * 10);

        Assert.True(reached, $"stopped at level index {progression.currentLevel}");
        // Going from index 0 to 10 takes ten completions, but the tenth crossing comes a moment
        // later, so only nine are sure by now.
        Assert.True(colours.Count >= 9);
        // The egg crosses the boundary line a moment after the level completes; the fade takes a second.
        run.Host.StepSeconds(1.5);
        var expected = progression.refs.levels[progression.currentLevel].backgroundColor;
        // The colour is cut to eight bits when it is set, so the expected side truncates: 0.5
        // becomes 127. The backdrop's value is already a whole step, and rounding only removes
        // float error. Red stands for the whole colour.
        Assert.Equal((int)(expected.r * 255), (int)MathF.Round(backdrop.color.r * 255));
        Assert.Empty(log.TextsAt(LogLevel.Warning));
        Assert.Empty(log.TextsAt(LogLevel.Error));
        Assert.True(run.Scene.ObjectCount < 600, $"{run.Scene.ObjectCount} objects: blocks that left the shaft were not removed");
    }

    /// <summary>The level's bar fills just before the egg crosses the level's boundary line, from the first level on.</summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(640, 960)]
    public void Each_level_completes_a_moment_before_the_egg_crosses_its_boundary(int width, int height)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var rock = run.Get<Rock>("World/Player");
        // Both handlers write to one list, so its order is the order in which the events were
        // raised.
        var marks = new List<(string What, double At)>();
        EventManager.Connect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, () => marks.Add(("completed", run.Engine.Time.time)));
        EventManager.Connect(SimpleEvent.LEVEL_COMPLETED_TRIGGERED, () => marks.Add(("crossed", run.Engine.Time.time)));

        run.Host.StepUntil(
            () =>
            {
                rock.isInvulnerable = true;
                // Six marks are three levels, a completion and a crossing for each.
                return marks.Count >= 6;
            },
            maxFrames: 60 * 60 * 5);

        Assert.Equal(["completed", "crossed", "completed", "crossed", "completed", "crossed"], marks.Select(m => m.What));
        // The order is settled above, so each even index is a completion with its crossing next to
        // it, and only the upper limit on the gap is left to check. Index 2 belongs to level 2.
        for (var i = 0; i < marks.Count; i += 2)
        {
            var gap = marks[i + 1].At - marks[i].At;
            Assert.True(gap < 1.0, $"level {(i / 2) + 1}: the egg crossed its boundary {gap:0.00} s after it completed");
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(640, 960)]
    [InlineData(1080, 2400)]
    public void The_walls_of_the_start_and_opening_blocks_run_on_into_the_first_spawned_block_without_a_gap(int width, int height)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        var generator = run.Get<LevelGenerator>("World/Level");
        Assert.Equal(["StartBlock", "OpeningBlock"], generator.spawnedBlocks.Take(2).Select(b => b.name));
        // The third block is the first one the generator picked itself, so the two seams examined
        // are start to opening and opening to spawned.
        var walls = generator.spawnedBlocks.Take(3).Select(b => b.Find("LeftWall")!).ToList();

        // Where a wall's picture ends, in screen units: its centre and half its scaled height.
        static (float Bottom, float Top) Extent(GameObject wall)
        {
            // The position is the centre: a wall 1920 high at scale 0.5 with its centre at 500
            // reaches from 20 to 980.
            var half = wall.GetComponent<RectTransform>()!.height * wall.transform.lossyScale.Y / 2f;
            var y = wall.transform.position.Y;
            return (y - half, y + half);
        }

        // The start block's walls reach from the top of the screen.
        Assert.True(Extent(walls[0]).Top >= height - 0.5f, $"the start block's walls end at {Extent(walls[0]).Top} on a screen {height} high");
        for (var i = 1; i < walls.Count; i++)
        {
            var above = Extent(walls[i - 1]).Bottom;
            var below = Extent(walls[i]).Top;
            // The absolute difference catches an overlap as well as a gap, with half a screen unit
            // allowed for float error.
            Assert.True(Math.Abs(above - below) < 0.5f, $"the walls of block {i - 1} end at {above}, those of block {i} begin at {below}");
        }
    }
}
