/*
 * Tests how the shaft's scroller picks its speed, moves the level parent, tracks progress through
 * a level and treats the stored best distance. A test has the host build a ShaftRig, which fills
 * the field rig, and steps once. It then drives the scroller by sending events, writing
 * currentState or placing the level parent by hand. Results are read back from the rig, the
 * captured log or the Settings store. Settings that the scene should find at its set-up have to be
 * written before the host is made.
 */
using System.Numerics;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Level;

public sealed class ScrollerTests : LevelTest
{
    private ShaftRig rig = null!;

    /// <summary>
    /// The scene callback assigns rig, so rig is null until this has run. Without steps the shaft
    /// has three levels of three blocks.
    /// </summary>
    private HeadlessHost Shaft(int width = 1080, int height = 1920, int[]? steps = null)
    {
        var host = Host(scene => rig = ShaftRig.Build(scene, ShaftRig.Levels(steps ?? [3, 3, 3])), width, height);
        host.Step();
        return host;
    }

    /// <summary>The speeds taken, one entry per change, over <paramref name="frames"/> frames; and the frame of the first change.</summary>
    private (List<float> Speeds, int FirstChange) Watch(HeadlessHost host, int frames)
    {
        // The list opens with the speed before the first watched frame, so a speed that holds
        // gives one entry and FirstChange stays -1.
        var speeds = new List<float> { rig.DropSpeed };
        var first = -1;
        for (var i = 1; i <= frames; i++)
        {
            host.Step();
            if (rig.DropSpeed != speeds[^1])
            {
                speeds.Add(rig.DropSpeed);
                first = first < 0 ? i : first;
            }
        }

        return (speeds, first);
    }

    /// <summary>
    /// The first expected value is the speed right after the last event, before another frame runs,
    /// and a lone value must hold for the whole watch. The climb adds 2.5 a step until it reaches
    /// 15 or more: from 5 it lands on 15, but from 1 it passes 13.5 and ends on 16. An open
    /// parachute gives 1 even in the perk, and closing it in the perk gives 45 at once.
    /// </summary>
    public static TheoryData<string, SimpleEvent[], float[]> SpeedCases => new()
    {
        { "parachute opened", [SimpleEvent.CHUTE_OPEN], [1f] },
        { "parachute opened and closed", [SimpleEvent.CHUTE_OPEN, SimpleEvent.CHUTE_CLOSED], [1f, 3.5f, 6f, 8.5f, 11f, 13.5f, 16f] },
        { "perk", [SimpleEvent.SKILLPERK_ACTIVATED], [45f] },
        { "perk ended", [SimpleEvent.SKILLPERK_ACTIVATED, SimpleEvent.SKILLPERK_DEACTIVATED], [15f] },
        { "parachute in the perk", [SimpleEvent.SKILLPERK_ACTIVATED, SimpleEvent.CHUTE_OPEN], [1f] },
        { "perk with the parachute open", [SimpleEvent.CHUTE_OPEN, SimpleEvent.SKILLPERK_ACTIVATED, SimpleEvent.CHUTE_CLOSED], [45f] },
    };

    [Fact]
    public void After_the_set_up_the_speed_climbs_from_5_to_15_a_step_each_tenth_of_a_second_and_holds_even_in_the_menu()
    {
        var host = Host(scene => rig = ShaftRig.Build(scene, ShaftRig.Levels([3, 3])));
        host.Step();
        Assert.Equal(5f, rig.DropSpeed);

        var (speeds, _) = Watch(host, 120);

        Assert.Equal([5f, 7.5f, 10f, 12.5f, 15f], speeds);
        Assert.True(rig.scroller.fullSpeed);
        // The speed has climbed with no round running, and that alone must not move the shaft.
        Assert.Equal(0f, rig.levelParent.transform.localPosition.Y);
    }

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_speed_follows_the_parachute_and_the_perk(string name, SimpleEvent[] events, float[] expected)
    {
        var host = Shaft();
        // Lets the opening climb reach 15 first, or its remaining steps would mix with the changes
        // the events cause.
        Watch(host, 60);

        foreach (var e in events)
        {
            EventManager.Send(e);
        }

        var (speeds, first) = Watch(host, 120);

        Assert.True(expected.SequenceEqual(speeds), $"{name}: {string.Join(", ", speeds)}");
        if (speeds.Count > 1)
        {
            // The first step after the parachute closes comes on the very next frame.
            Assert.Equal(1, first);
        }
    }

    [Theory]
    [InlineData(1280)]
    [InlineData(1920)]
    [InlineData(2560)]
    public void In_a_round_the_shaft_moves_the_speed_times_the_screen_height_over_1280_each_frame(int height)
    {
        var host = Shaft(height * 9 / 16, height);
        rig.game.currentState = GameManager.GameState.GAME;
        for (var frame = 0; frame < 30; frame++)
        {
            var before = rig.levelParent.transform.position.Y;
            host.Step();
            // World units: at speed 5 a frame moves 5 on a height of 1280, 7.5 on 1920 and 10 on
            // 2560. The speed is read after the step, so a frame that changes it is expected to
            // move by the new value.
            Assert.Equal(rig.DropSpeed * height / 1280f, rig.levelParent.transform.position.Y - before, 3);
        }
    }

    /// <summary>
    /// The logged canvas Y is half the screen height in each row. The start equals it at 800, 1920
    /// and 2048, while a height of 1280 starts at 960 instead of 640.
    /// </summary>
    [Theory]
    [InlineData(1280, 960f, "640")]
    [InlineData(800, 400f, "400")]
    [InlineData(1920, 960f, "960")]
    [InlineData(2048, 1024f, "1024")]
    public void The_first_level_counts_from_the_canvas_height_except_on_the_two_first_screens(int height, float start, string canvasY)
    {
        var host = Shaft(height * 9 / 16, height, [4, 3]);
        Assert.Equal(start, rig.scroller.currentLevelStartPosition);
        Assert.Contains(Captured.Lines, l => l.Text == "Canvas Y: " + canvasY);

        // With the parachute open the shaft moves 1.5 local units a frame on any screen.
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        rig.game.currentState = GameManager.GameState.GAME;
        // Four blocks of 1920 plus 1200 make 8880 local units, the distance over which the bar
        // fills.
        var length = (4 * 1920) + 1200f;
        rig.levelParent.transform.localPosition = new Vector3(0f, start + (length / 2f), 0f);
        host.Step();

        // One frame adds 1.5 / 8880, about 0.00017, so the fill rounds to 0.5002 at four places
        // and a shaft that stood still would show as 0.5000.
        Assert.Equal(0.5f + (1.5f / length), rig.ui.refs.progressionSlider.fillAmount, 4);
    }

    [Fact]
    public void A_completed_level_moves_the_start_by_its_blocks_and_its_level_change_block()
    {
        var host = Shaft(steps: [4, 3, 5]);
        rig.game.currentState = GameManager.GameState.GAME;
        var start = rig.scroller.currentLevelStartPosition;
        // Places the shaft 8880 units past the start, where the first level's bar is full, so the
        // next frame completes the level.
        rig.levelParent.transform.localPosition = new Vector3(0f, start + (4 * 1920) + 1200f, 0f);
        host.Step();

        Assert.Equal(1, rig.progression.currentLevel);
        Assert.Equal(start + (4 * 1920) + 1920f, rig.scroller.currentLevelStartPosition);

        // The new level's bar stays empty for its first 720 units.
        host.Step();
        // The new start lies 9600 units past the old one and the shaft is only just beyond 8880,
        // so progress would be negative and has to show as zero.
        Assert.Equal(0f, rig.ui.refs.progressionSlider.fillAmount);
        Assert.Equal(1, rig.progression.currentLevel);
    }

    /// <summary>
    /// Depths are stored as negative numbers, so the better record is the smaller one: -3000
    /// replaces 0 and -2000 but leaves -5000 in place.
    /// </summary>
    [Theory]
    [InlineData(0f, -3000f)]
    [InlineData(-2000f, -3000f)]
    [InlineData(-5000f, -5000f)]
    public void Every_hazard_hit_offers_its_depth_as_the_best_distance(float storedBest, float expectedBest)
    {
        Settings.SetInt("score_build", 27);
        Settings.SetFloat("highscoreDistance", storedBest);
        Shaft();
        rig.levelParent.transform.localPosition = new Vector3(0f, 3000f, 0f);

        EventManager.Send(SimpleEvent.HAZARD_HIT);

        // The NaN default makes a missing key fail the comparison, where a default of zero could
        // look like a stored value.
        Assert.Equal(expectedBest, Settings.GetFloat("highscoreDistance", float.NaN));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5000f)]
    public void The_best_distance_line_keeps_its_template_place_until_the_round_starts_at_the_stored_depth(float storedBest)
    {
        Settings.SetInt("score_build", 27);
        Settings.SetFloat("highscoreDistance", storedBest);
        Shaft();
        var line = rig.scroller.spawnedHSLine!;
        Assert.Same(rig.levelParent, line.Parent);
        // 123 is the height ShaftRig gives the line's template; finding it here shows that nothing
        // has placed the line yet.
        Assert.Equal(123f, line.transform.localPosition.Y);

        EventManager.Send(SimpleEvent.GAME_START);

        Assert.Equal(new Vector3(0f, storedBest, 0f), line.transform.localPosition);
    }

    [Theory]
    [InlineData(GameManager.GameState.MENU)]
    [InlineData(GameManager.GameState.GAME)]
    [InlineData(GameManager.GameState.END)]
    public void Releasing_T_deletes_every_stored_record_in_any_state(GameManager.GameState state)
    {
        // Builds its own host because the key needs DebugKeys, and passes the test's Settings so
        // the deletion can be seen from here.
        var host = new HeadlessHost(new EngineOptions { Settings = Settings, DebugKeys = true });
        host.Register(1, new Tests.Platform.SceneOf("shaft", scene => rig = ShaftRig.Build(scene, ShaftRig.Levels([3, 3]))));
        host.Load(1);
        host.Step();
        rig.game.currentState = state;
        // Written after the first step, so the set-up cannot have changed these records before the
        // key is released.
        Settings.SetString("inst", "-8584343380854775808");
        Settings.SetInt("highscore", 40);
        Settings.SetFloat("highscoreDistance", -3000f);
        Settings.SetInt("totalPops", 7);

        host.KeyUp(Key.T);
        host.Step();

        Assert.All(new[] { "inst", "score_build", "highscore", "highscoreDistance", "totalPops" }, key => Assert.False(Settings.HasKey(key), key));
    }
}
