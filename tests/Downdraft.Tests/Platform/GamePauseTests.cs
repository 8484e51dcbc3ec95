/*
 * Checks what Engine.SetGamePaused stops and what it lets run. Load builds a scene with two
 * components: GamePart, an ordinary one, and MenuPart, which implements IRunsInGamePause. Both
 * count what the engine calls on them, and the tests compare those counts, the engine's clocks and
 * the touch phase before, during and after a pause. Time moves only through host.Step, so the
 * counts and times can be given exactly.
 */
using System.Collections;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

[Collection("Static")]
public class GamePauseTests
{
    [Fact]
    public void A_game_pause_stops_the_game_and_leaves_the_menus_running()
    {
        var (host, game, menu) = Load();
        host.Step(10);
        // A copy of the values at this moment, since the components go on changing their fields.
        // Elements without a name take the member's name, as in before.steps.
        var before = (updates: game.updates, game.steps, game.routineTicks, tweened: game.tweened, menuUpdates: menu.updates, menuTweened: menu.tweened);

        host.Engine.SetGamePaused(true);
        host.Step(30);

        Assert.Equal(before.updates, game.updates);
        Assert.Equal(before.steps, game.steps);
        Assert.Equal(before.routineTicks, game.routineTicks);
        Assert.Equal(before.tweened, game.tweened);
        // The menu gets one Update for each of the 30 paused steps, while the game's counts above
        // stay exactly equal.
        Assert.Equal(before.menuUpdates + 30, menu.updates);
        Assert.True(menu.tweened > before.menuTweened, "the menu's own tween stood still in the pause");
        // A game pause is not the application being paused, so that message must not be sent.
        Assert.Equal(0, game.applicationPauses);

        host.Engine.SetGamePaused(false);
        host.Step(5);
        Assert.True(game.updates > before.updates && game.steps > before.steps && game.routineTicks > before.routineTicks);
        Assert.True(game.tweened > before.tweened);
    }

    [Fact]
    public void Game_time_and_the_games_real_time_leave_the_pause_out()
    {
        var (host, _, _) = Load();
        host.Step(60);
        var time = host.Engine.Time.time;
        var real = host.Engine.Time.realtimeSinceStartup;

        host.Engine.SetGamePaused(true);
        host.Step(120);
        Assert.Equal(time, host.Engine.Time.time);
        // The game's frame time is 0 in the pause, while the unscaled time the menus go by keeps
        // running.
        Assert.Equal(0f, host.Engine.Time.deltaTime);
        Assert.True(host.Engine.Time.unscaledDeltaTime > 0f, "the menus' frame time stopped too");
        Assert.Equal(real, host.Engine.Time.realtimeSinceStartup, 9);

        host.Engine.SetGamePaused(false);
        host.Step(60);
        // 60 steps make one second. The 120 paused steps, two seconds' worth, appear in neither
        // clock.
        Assert.Equal(time + 1.0, host.Engine.Time.time, 9);
        Assert.Equal(real + 1.0, host.Engine.Time.realtimeSinceStartup, 9);
    }

    [Fact]
    public void A_finger_held_into_a_pause_ends_in_the_games_first_frame_after_it()
    {
        var (host, game, _) = Load();
        host.Press();
        host.Step(3);
        Assert.Equal(TouchPhase.Stationary, game.lastPhase);

        host.Engine.SetGamePaused(true);
        host.Step(10);
        host.Engine.SetGamePaused(false);
        host.Step();

        // The test never lifts the finger: the pause itself ends the touch. GamePart has no Update
        // while paused, so the end has to wait for the first frame after it, or the game would
        // never see it.
        Assert.Equal(TouchPhase.Ended, game.lastPhase);
        host.Step();
        // Ended lasts for one frame, then the touch is gone although the press was never released.
        Assert.Equal(0, host.Engine.Input.touchCount);
    }

    private static (HeadlessHost Host, GamePart Game, MenuPart Menu) Load()
    {
        GamePart game = null!;
        MenuPart menu = null!;
        var host = new HeadlessHost();
        host.Register(0, new SceneOf("test", scene =>
        {
            game = scene.CreateObject("Game").AddComponent<GamePart>();
            menu = scene.CreateObject("Menu").AddComponent<MenuPart>();
        }));
        // Runs the scene callback, which sets game and menu; before this call both are null.
        host.Load(0);
        return (host, game, menu);
    }

    private sealed class GamePart : Component
    {
        public int updates;
        public int steps;
        public int routineTicks;
        public float tweened;
        public int applicationPauses;
        public TouchPhase? lastPhase;

        protected override void Start()
        {
            StartCoroutine(Ticks());
            // Not marked to run in a game pause, unlike the tween in MenuPart, so it must stand
            // still there.
            Engine.Tweens.To(() => tweened, v => tweened = v, 1000f, 100f).SetTarget(gameObject);
        }

        protected override void Update()
        {
            updates++;
            // Null when no finger is down, so a phase from an earlier touch does not linger once
            // Update runs again.
            lastPhase = Input.touchCount > 0 ? Input.GetTouch(0).phase : null;
        }

        protected override void FixedUpdate() => steps++;

        protected internal override void OnApplicationPause(bool paused) => applicationPauses++;

        private IEnumerator Ticks()
        {
            while (true)
            {
                routineTicks++;
                // Waits for the next frame, so the ticks count the frames in which the routine was
                // resumed.
                yield return null;
            }
        }
    }

    /// <summary>
    /// The component and its tween are let through separately: the interface covers Update, and the
    /// tween needs its own SetRunsInGamePause.
    /// </summary>
    private sealed class MenuPart : Component, IRunsInGamePause
    {
        public int updates;
        public float tweened;

        protected override void Start() =>
            Engine.Tweens.To(() => tweened, v => tweened = v, 1000f, 100f).SetTarget(gameObject).SetRunsInGamePause();

        protected override void Update() => updates++;
    }
}
