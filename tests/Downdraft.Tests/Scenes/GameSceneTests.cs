/*
 * Plays the game scene through GameRun without a window and checks what a player would see of it,
 * from first launch through a round to the reload after it. A test builds a run, loads the scene,
 * feeds presses and steps frames itself, then reads objects by their scene path, so renaming an
 * object in the scene makes the lookup throw. Events arrive in run.Events over a static bus that
 * the GameRun constructor resets, so a handler has to be connected after the run is made. The last
 * test also borrows a hook on the shared content and has to hand it back.
 */
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Scenes;

/// <summary>
/// The event bus is static and each new GameRun resets it, so these tests must not run beside
/// others that use it; xUnit runs one collection's tests one after another.
/// </summary>
[Collection("Static")]
public class GameSceneTests
{
    /// <summary>
    /// Empty settings mean a first launch. Starting the scene leaves the "inst" key behind, so the
    /// second load with the same settings object gets the menu.
    /// </summary>
    [Fact]
    public void A_first_launch_shows_the_tutorial_and_the_next_scene_the_menu()
    {
        var settings = new MemorySettings();
        var run = new GameRun(settings).StartGameScene();
        Assert.True(run.Find("Canvas/TutorialView").activeSelf);
        Assert.False(run.Find("Canvas/MenuView").activeSelf);
        Assert.Contains(SimpleEvent.GAME_INITIALIZED, run.Events);
        Assert.True(settings.HasKey("inst"));

        run.Engine.Scenes.LoadScene(1);
        run.Host.Step(2);
        Assert.False(run.Find("Canvas/TutorialView").activeSelf);
        Assert.True(run.Find("Canvas/MenuView").activeSelf);
        Assert.Equal(60, run.Engine.targetFrameRate);
    }

    /// <summary>
    /// Depth runs downwards as negative local Y, so a stored best of -5000 belongs at local Y -5000
    /// in the level, and 0 covers a player without a record.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5000f)]
    public void The_best_depth_line_is_out_of_sight_behind_the_menu_and_the_round_brings_it_to_the_stored_depth(float storedBest)
    {
        var settings = new MemorySettings();
        // With "inst" present the scene opens on the menu instead of the tutorial, which the first
        // assertion below relies on.
        settings.SetString("inst", "0");
        settings.SetInt("score_build", 27);
        settings.SetFloat("highscoreDistance", storedBest);
        var run = new GameRun(settings).StartGameScene();
        run.Host.Step(2);
        var line = run.Get<LevelScroller>("World/Level").spawnedHSLine!;
        var height = run.Engine.Screen.height;

        Assert.True(run.Find("Canvas/MenuView").activeSelf);
        // The position is the centre, so half the scaled height is added to get the top edge.
        // Screen Y is 0 at the bottom: a centre at -100 with a scaled height of 50 has its top at
        // -75, wholly out of sight.
        var top = line.transform.position.Y + (line.GetComponent<RectTransform>()!.height * line.transform.lossyScale.Y / 2f);
        Assert.True(top < 0f, $"the line's top is at {top} on a screen 0..{height} high");

        run.Tap();
        Assert.Equal(storedBest, line.transform.localPosition.Y);
    }

    [Fact]
    public void A_round_starts_with_a_tap_opens_the_parachute_while_held_and_ends_after_three_hits()
    {
        // Capturing begins before the run exists, so warnings raised while the scene loads count
        // against the test too.
        using var log = Log.Capture();
        var run = new GameRun().StartGameScene();
        var manager = run.Get<GameManager>("Managers/GameManager");
        run.Host.Step(2);
        run.Tap();
        Assert.Equal(GameManager.GameState.GAME, manager.currentState);
        Assert.True(run.Find("Canvas/GameView").activeSelf);
        Assert.False(run.Find("Canvas/TutorialView").activeSelf);

        run.Host.Press();
        run.Host.Step(3);
        Assert.Contains(SimpleEvent.CHUTE_OPEN, run.Events);
        // At 60 frames a second this is 12 more frames with the finger still down, enough for the
        // parachute to reach full size.
        run.Host.StepSeconds(0.2);
        Assert.Equal(1f, run.Find("World/Player/Rock/Parachute").transform.localScale.X, 3);
        run.Host.Release();
        run.Host.Step(2);
        Assert.Contains(SimpleEvent.CHUTE_CLOSED, run.Events);

        var hearts = run.Find("Canvas/GameView/HUD/Hearts").Children.Select(h => h.GetComponent<Image>()!).ToList();
        for (var hit = 0; hit < 3; hit++)
        {
            // The hit goes straight onto the bus, so no hazard has to be in the right place. After
            // hits 0, 1 and 2 the full hearts left are 2, 1 and 0.
            EventManager.Send(SimpleEvent.HAZARD_HIT);
            run.Host.StepSeconds(1.1);
            Assert.Equal(2 - hit, hearts.Count(h => h.sprite!.name == "heart"));
        }

        Assert.Equal(GameManager.GameState.END, manager.currentState);
        Assert.True(run.Find("Canvas/GameOverView").activeSelf);
        Assert.True(run.Find("World/Player/Rock/Shell/FaceDead").activeSelf);
        // One line with either prefix is enough. It also proves that the capture works, without
        // which the two empty lists below would say nothing.
        Assert.Contains(log.TextsAt(LogLevel.Information), l => l.StartsWith("BBB: ", StringComparison.Ordinal) || l.StartsWith("SCORE: ", StringComparison.Ordinal));
        Assert.Empty(log.TextsAt(LogLevel.Warning));
        Assert.Empty(log.TextsAt(LogLevel.Error));

        // The count is taken before the wait, so a scene that reloaded by itself, or a tap that
        // loaded twice, would fail the check for exactly one more load.
        var loads = run.Engine.Scenes.LoadCount;
        run.Host.StepSeconds(1.0);
        run.Tap();
        Assert.Equal(loads + 1, run.Engine.Scenes.LoadCount);
        // The manager is looked up again because the reload built a new scene; the earlier
        // variable still refers to the one from the finished round.
        Assert.Equal(GameManager.GameState.MENU, run.Get<GameManager>("Managers/GameManager").currentState);
    }

    [Fact]
    public void Opening_the_parachute_bounces_the_score_once_and_it_comes_to_rest_at_its_size()
    {
        var run = new GameRun().StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var score = run.Find("Canvas/GameView/HUD/ScoreLabel").transform;
        Assert.Equal(1f, score.localScale.X);

        run.Host.Press();
        // The peak is gathered frame by frame, since the bounce is over by the end of the 40
        // frames, about two thirds of a second. The finger stays down throughout, so the parachute
        // opens once.
        var largest = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            run.Host.Step();
            largest = MathF.Max(largest, score.localScale.X);
            Assert.Equal(score.localScale.X, score.localScale.Y);
        }

        Assert.InRange(largest, 1.1f, 1.2f);
        Assert.Equal(1f, score.localScale.X);
    }

    [Fact]
    public void The_background_hears_the_end_of_the_creation_work_and_takes_the_first_level_s_colour()
    {
        var run = new GameRun().StartGameScene();
        run.Host.Step(2);

        // The level's colour goes through the same eight-bit rounding as the tweened one, or a
        // difference below one step would fail the exact comparison. Alpha is left out.
        var expected = Downdraft.Tweens.TweenColor.ToEightBit(GameRun.Content.Levels.levels[0].backgroundColor);
        var actual = run.Get<SpriteRenderer>("Background").color;
        Assert.Equal((expected.r, expected.g, expected.b), (actual.r, actual.g, actual.b));
    }

    /// <summary>
    /// The canvas is 1920 units high on each shape and its width follows the screen: 1536 by 2048
    /// gives 1440, less 120 on both sides is 1200; 640 by 960 gives 1280, less 40 on both sides is
    /// 1200 as well.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0f)]
    [InlineData(1536, 2048, true, 120f)]
    [InlineData(640, 960, true, 40f)]
    public void Screen_shapes_fit_the_overlays_and_the_hud(int width, int height, bool overlays, float inset)
    {
        var run = new GameRun(width: width, height: height).StartGameScene();
        Assert.Equal(overlays, run.Find("Canvas/LeftOverlay").activeSelf);
        Assert.Equal(overlays, run.Find("Canvas/RightOverlay").activeSelf);
        var canvasWidth = width * 1920f / height;
        var hud = run.Get<RectTransform>("Canvas/GameView/HUD");
        Assert.Equal(canvasWidth - (2 * inset), hud.width, 2);
        Assert.Equal(0f, hud.transform.localPosition.X, 2);
    }

    [Fact]
    public void Restarts_keep_the_bus_and_the_scene_the_same_size()
    {
        var run = new GameRun().StartGameScene();

        // The same draws every round, so every round builds the same shaft.
        run.Engine.Random.Reseed(5);
        run.Engine.Scenes.LoadScene(1);
        run.Host.Step(2);
        // The baseline comes from a reload, not from the first launch, which shows the tutorial
        // and so is not the same state as the later rounds.
        var handlers = EventManager.TotalSimpleHandlerCount();
        var objects = run.Scene.ObjectCount;
        // Thirty rounds make a small leak plain: one handler left behind per load would end 30
        // above the baseline.
        for (var i = 0; i < 30; i++)
        {
            run.Engine.Random.Reseed(5);
            run.Engine.Scenes.LoadScene(1);
            run.Host.Step(2);
        }

        Assert.Equal(handlers, EventManager.TotalSimpleHandlerCount());
        Assert.Equal(objects, run.Scene.ObjectCount);
        // The music, the ad bridge and the menus.
        Assert.Equal(3, run.Engine.Scenes.Persistent.Roots.Count);
    }

    [Fact]
    public void Every_picture_the_scenes_ask_for_is_checked_when_the_content_loads()
    {
        var asked = new HashSet<string>();
        var assets = GameRun.Content.Assets;
        // The hook sits on the content shared by all runs, so it is set before the scenes load and
        // cleared in the finally block, even when a load throws.
        assets.SpriteRequested = name => asked.Add(name);
        try
        {
            var run = new GameRun(width: 1536, height: 2048);
            run.Host.Load(Downdraft.Scenes.GameBootstrap.SplashScene);
            run.Host.Step();
            run.StartGameScene();
        }
        finally
        {
            assets.SpriteRequested = null;
        }

        // Wall pictures are named by the level data, not by the scenes' own list, so they are
        // allowed separately. What remains after both are taken away is a picture asked for but
        // not listed.
        var wallPictures = GameRun.Content.Levels.graphics.wallImages.Select(w => w.name);
        Assert.NotEmpty(asked);
        Assert.Empty(asked.Except(Downdraft.Scenes.GameContent.ScenePictures).Except(wallPictures));
    }
}
