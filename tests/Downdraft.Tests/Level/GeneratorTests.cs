/*
 * Runs the block generator inside a small shaft and checks which blocks it spawns, where, and when
 * they go. Shaft builds the rig, stores it in the rig field and steps once, so the start-up blocks
 * exist when it returns. Tests then complete levels with setProgress(1f) or send removal events.
 * They read names from rig.Spawned() and objects from generator.spawnedBlocks, where entry 0 is
 * normally the scene's own block, which Spawned() leaves out.
 */
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Level;

public sealed class GeneratorTests : LevelTest
{
    private ShaftRig rig = null!;

    /// <summary>
    /// There is one entry in steps per authored level. The tweak runs after the rig is built but
    /// before the first step, so it can still change what the generator finds at start-up.
    /// </summary>
    private HeadlessHost Shaft(int[] steps, int templates = 2, int width = 1080, int height = 1920, int seed = 7, Action<ShaftRig>? tweak = null)
    {
        var host = Host(
            scene =>
            {
                rig = ShaftRig.Build(scene, ShaftRig.Levels(steps, templates));
                tweak?.Invoke(rig);
            },
            width,
            height,
            seed);
        host.Step();
        return host;
    }

    /// <summary>Template indices of the spawned blocks, in order, the level-change blocks left out.</summary>
    private List<int> Indices() => [.. rig.Spawned().Where(n => n != "LevelChangeBlock").Select(n => n[^1] - '0')];

    /// <summary>
    /// The x values are half the width rounded down to a whole number: 1081 gives 540, not 540.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540f)]
    [InlineData(1081, 1920, 540f)]
    [InlineData(1536, 2048, 768f)]
    public void At_start_up_a_level_and_the_next_level_s_first_block_are_stacked_below_the_scene_s_block(int width, int height, float x)
    {
        Shaft([3, 2], width: width, height: height);

        // Names look like L1t0, with the template index last. That digit is cut off because the
        // choice of template varies.
        Assert.Equal(["L1t", "L1t", "L1t", "LevelChangeBlock", "L2t"], rig.Spawned().Select(n => n == "LevelChangeBlock" ? n : n[..^1]));
        var ys = rig.generator.spawnedBlocks.Select(b => b.transform.position.Y).ToList();
        // The first gap is 640 shorter than a screen: at a height of 1920 the first block sits
        // 1280 below the scene's block, and later ones a full 1920 apart.
        Assert.Equal(ys[0] - height + 640f, ys[1], 2);
        for (var i = 2; i < ys.Count; i++)
        {
            Assert.Equal(ys[i - 1] - height, ys[i], 2);
        }

        Assert.All(rig.generator.spawnedBlocks.Skip(1), b =>
        {
            Assert.Equal(x, b.transform.position.X);
            Assert.Same(rig.levelParent, b.Parent);
            Assert.Equal(System.Numerics.Vector3.One, b.transform.localScale);
        });
        // Entry 4 follows the scene's block and three level blocks, so it is the boundary, and its
        // label names the level it leads into.
        Assert.Equal("LEVEL 2", rig.generator.spawnedBlocks[4].GetComponentInChildren<LevelChangeBlock>()!.refs.levelText!.text);
    }

    [Fact]
    public void Each_block_shows_the_wall_picture_of_its_level()
    {
        Shaft([2, 2]);

        // A level-change block has no LevelBlock and so reads as "none".
        var walls = rig.generator.spawnedBlocks.Skip(1).Select(b => b.GetComponent<LevelBlock>()?.refs.leftWall!.sprite?.name ?? "none");
        Assert.Equal(["wall_1", "wall_1", "none", "wall_2"], walls);
        var right = rig.generator.spawnedBlocks[^1].GetComponent<LevelBlock>()!.refs.rightWall!;
        Assert.Equal(("wall_2", true), (right.sprite!.name, right.flipX));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void With_two_templates_the_blocks_alternate_strictly_also_across_levels(int seed)
    {
        Shaft([5, 4, 6, 3], seed: seed);
        rig.progression.setProgress(1f);
        rig.progression.setProgress(1f);

        var indices = Indices();
        // Start-up spawns the 5 blocks of level 1 and one of level 2. The two completions add 3 +
        // 1 and 5 + 1, which makes 16; the leading 1 is the first block of level 4, spawned ahead.
        Assert.Equal(1 + 5 + 4 + 6, indices.Count);
        for (var i = 1; i < indices.Count; i++)
        {
            Assert.NotEqual(indices[i - 1], indices[i]);
        }
    }

    [Fact]
    public void With_more_templates_no_block_repeats_the_index_before_it_and_every_index_is_used()
    {
        // Level 1 and the block ahead give 41 draws, enough for all four indices to turn up.
        Shaft([40, 40], templates: 4);

        var indices = Indices();
        Assert.All(indices.Zip(indices.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0, 1, 2, 3], indices.Distinct().Order());
    }

    /// <summary>
    /// Zero steps behaves like one, because a level's first block is spawned before its length
    /// matters.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_level_of_one_block_or_none_is_the_block_spawned_ahead_and_its_level_change_block(int steps)
    {
        Shaft([steps, 2, 2]);

        Assert.Equal(["L1t", "LevelChangeBlock", "L2t"], rig.Spawned().Select(n => n == "LevelChangeBlock" ? n : n[..^1]));
    }

    [Fact]
    public void Each_completed_level_adds_the_rest_of_the_next_level_labelled_with_the_level_after_it()
    {
        Shaft([2, 3, 2]);

        rig.progression.setProgress(1f);

        Assert.Equal(["L1t", "L1t", "LevelChangeBlock", "L2t", "L2t", "L2t", "LevelChangeBlock", "L3t"], rig.Spawned().Select(n => n == "LevelChangeBlock" ? n : n[..^1]));
        // Entry 0 is the scene's block, 1 to 3 are level 1 and its boundary, 4 to 6 are level 2,
        // so 7 is the second boundary.
        Assert.Equal("LEVEL 3", rig.generator.spawnedBlocks[7].GetComponentInChildren<LevelChangeBlock>()!.refs.levelText!.text);
    }

    [Fact]
    public void Past_the_authored_levels_the_generator_keeps_finding_levels()
    {
        Shaft([2, 2]);

        for (var i = 0; i < 5; i++)
        {
            rig.progression.setProgress(1f);
        }

        // currentLevel counts from 0, so 5 means the sixth level is being played, and the
        // generator is one ahead. The last entry is the block spawned early; the boundary before
        // it leads to level 7.
        Assert.Equal(5, rig.progression.currentLevel);
        Assert.Equal(6, rig.generator.currentSpawnLevel);
        Assert.Equal("LEVEL 7", rig.generator.spawnedBlocks[^2].GetComponentInChildren<LevelChangeBlock>()!.refs.levelText!.text);
    }

    [Fact]
    public void A_removal_drops_the_block_from_the_list_and_destroys_it_once_and_any_other_named_object_is_destroyed_too()
    {
        var host = Shaft([3, 2]);
        var first = rig.generator.spawnedBlocks[1];
        var stranger = host.Scene!.CreateObject("Stranger");
        var count = rig.generator.spawnedBlocks.Count;

        // The second send arrives before any step, while the block is already off the list. It
        // must not remove another entry or fail, and neither must the one sent after the block is
        // destroyed.
        EventManager.Send(new EventDestroyBall(first));
        EventManager.Send(new EventDestroyBall(first));
        EventManager.Send(new EventDestroyBall(stranger));
        host.Step();

        Assert.Equal(count - 1, rig.generator.spawnedBlocks.Count);
        Assert.DoesNotContain(first, rig.generator.spawnedBlocks);
        Assert.True(first.IsDestroyed);
        Assert.True(stranger.IsDestroyed);
        EventManager.Send(new EventDestroyBall(first));
        host.Step();
        Assert.Equal(count - 1, rig.generator.spawnedBlocks.Count);
    }

    [Fact]
    public void Without_a_block_in_the_scene_the_first_block_sits_a_screen_below_the_level_parent_and_the_rest_follow()
    {
        Shaft([3, 2], tweak: r => r.generator.spawnedBlocks.Clear());

        var origin = rig.levelParent.transform.position.Y;
        var ys = rig.generator.spawnedBlocks.Select(b => b.transform.position.Y).ToList();
        Assert.Equal(5, ys.Count);
        // With no block to measure from, the level parent is the origin and the shortened first
        // gap does not apply.
        Assert.Equal(origin - 1920f, ys[0]);
        for (var i = 1; i < ys.Count; i++)
        {
            Assert.Equal(ys[i - 1] - 1920f, ys[i]);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(640, 960)]
    [InlineData(1536, 2048)]
    [InlineData(720, 1280)]
    [InlineData(480, 800)]
    [InlineData(1440, 2560)]
    public void On_every_screen_the_egg_crosses_a_level_boundary_just_after_its_level_completes(int width, int height)
    {
        var host = Shaft([2, 3, 2, 3], width: width, height: height, tweak: r =>
        {
            var scene = r.canvas.Scene!;
            ShaftLayers.Configure(scene.Engine.Physics, eggLayer: 1, removerLayer: 2);
            scene.Engine.SetService(new ParticlePool(scene.Engine));
            var egg = r.canvas.AddChild("Rock");
            var body = egg.AddComponent<BoxCollider2D>();
            body.size = new System.Numerics.Vector2(164f, 214f);
            body.layer = 1;
        });
        // Set only after Shaft has stepped, so the start-up blocks are in place before play
        // begins.
        rig.game.currentState = Downdraft.Game.GameManager.GameState.GAME;

        // The limit is 10,800 steps, so a shaft that never advances fails the test instead of
        // hanging it. The 60 further steps give the egg time to cross the last boundary, which
        // comes after the level completes.
        Assert.True(host.StepUntil(() => rig.progression.currentLevel >= 3, 60 * 60 * 3));
        host.Step(60);

        var order = Sent.Where(s => s is "PROGRESSION_LEVEL_COMPLETED" or "LEVEL_COMPLETED_TRIGGERED").Select(s => s[0]);
        // P stands for a completed level and L for a crossed boundary, taken from the first
        // letters. A boundary crossed too early would show up as "LP".
        Assert.Equal("PLPLPL", string.Concat(order));
    }
}
