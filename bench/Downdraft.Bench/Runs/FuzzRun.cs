using System.Numerics;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench.Runs;

/// <summary>
/// Random input for many frames, with the game's invariants checked after every frame: fingers
/// (several at once) going down, moving and up at random moments, the focus lost and regained,
/// and random debug keys. Outside the dead state the egg's hearts and face add up to three; the
/// state machine moves only NONE → MENU → GAME → END → (reload) MENU; the level indices stay
/// valid; and no frame throws.
/// </summary>
public static class FuzzRun
{
    private const int Fingers = 3;

    public static FuzzReport Run(GameContent content, long frames, int seed, TextWriter? progress = null)
    {
        var report = new FuzzReport { Seed = seed };
        var random = new Random(seed);
        var h = new GameHarness(content, seed, debugKeys: true).Start();
        var engine = h.Engine;
        var keys = Enum.GetValues<Key>();
        var down = new bool[Fingers];
        var pausedFor = 0;
        var keyHeld = Key.None;
        GameManager? manager = null;
        var state = GameManager.GameState.NONE;
        while (report.Frames < frames && report.Faults.Count < 10)
        {
            if (pausedFor > 0)
            {
                // While the focus is away the host runs no frames.
                if (--pausedFor == 0)
                {
                    engine.SetApplicationPaused(false);
                }

                continue;
            }

            Feed(random, engine, down, keys, ref pausedFor, ref keyHeld);
            if (pausedFor > 0)
            {
                continue;
            }

            // Restart from the pause menu reloads the scene in the middle of a round.
            var underMenu = engine.IsGamePaused;
            try
            {
                engine.Frame();
            }
            catch (Exception e)
            {
                report.Faults.Add($"frame {report.Frames}: {e.GetType().Name}: {e.Message}{Environment.NewLine}{e.StackTrace}");
                break;
            }

            report.Frames++;
            Check(h, report, ref manager, ref state, underMenu);
            if (progress is not null && report.Frames % 100_000 == 0)
            {
                progress.WriteLine($"{report.Frames} frames, {report.Reloads} reloads, {report.Rounds} rounds");
            }
        }

        return report;
    }

    private static readonly Key[] MenuKeys = [Key.Escape, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.P, Key.GamepadStart, Key.GamepadB];

    private static void Feed(Random random, Engine engine, bool[] down, Key[] keys, ref int pausedFor, ref Key keyHeld)
    {
        var input = engine.Input.Feed;
        if (keyHeld != Key.None)
        {
            input.KeyUp(keyHeld);
            keyHeld = Key.None;
        }

        var roll = random.NextDouble();
        var finger = random.Next(Fingers);

        // Finger 0 often (it is the game's), the others now and then.
        var touchOdds = finger == 0 ? 0.06 : 0.01;
        if (roll < touchOdds)
        {
            var at = new Vector2(random.Next(-50, engine.Screen.width + 50), random.Next(-50, engine.Screen.height + 50));
            if (down[finger])
            {
                input.FingerUp(finger, at);
            }
            else
            {
                input.FingerDown(finger, at);
            }

            down[finger] = !down[finger];
        }
        else if (roll < touchOdds + 0.01 && down[finger])
        {
            input.FingerMove(finger, new Vector2(random.Next(engine.Screen.width), random.Next(engine.Screen.height)));
        }

        roll = random.NextDouble();
        if (roll < 0.001)
        {
            // Focus lost: the host lifts finger 0, pauses, and runs no frames until the focus is back.
            if (down[0])
            {
                input.FingerUp(0, Vector2.Zero);
                down[0] = false;
            }

            engine.SetApplicationPaused(true);
            pausedFor = random.Next(1, 120);
        }
        else if (roll < 0.006)
        {
            // A key is pressed and let go a frame later; the menus' keys more often, so menus that open also close.
            keyHeld = roll < 0.004 ? keys[random.Next(keys.Length)] : MenuKeys[random.Next(MenuKeys.Length)];
            input.KeyDown(keyHeld);
        }
    }

    private static void Check(GameHarness h, FuzzReport report, ref GameManager? manager, ref GameManager.GameState state, bool underMenu)
    {
        var now = h.Manager;
        var next = now.currentState;
        if (!ReferenceEquals(now, manager))
        {
            // A reload: the old round had ended (restart sets MENU) and the new manager begins again.
            if (manager is not null)
            {
                report.Reloads++;
                if (state is not (GameManager.GameState.END or GameManager.GameState.MENU) && !underMenu)
                {
                    report.Faults.Add($"frame {report.Frames}: the scene reloaded from {state}");
                }
            }

            manager = now;
            state = GameManager.GameState.NONE;
        }

        if (next != state && !Allowed(state, next))
        {
            report.Faults.Add($"frame {report.Frames}: the state moved from {state} to {next}");
        }

        if (next == GameManager.GameState.GAME && state == GameManager.GameState.MENU)
        {
            report.Rounds++;
        }

        state = next;
        var rock = h.Rock;
        if (next != GameManager.GameState.END && rock.hearts + rock.faceState != 3)
        {
            report.Faults.Add($"frame {report.Frames}: in {next} the egg has {rock.hearts} hearts and face {rock.faceState}");
        }

        var progression = h.Progression;
        var generator = h.Generator;
        var templates = progression.refs.levels[generator.currentSpawnLevel].levelTemplates.Count;
        if (progression.currentLevel < 0 || generator.currentSpawnLevel < progression.currentLevel || generator.currentSpawnLevel > progression.currentLevel + 1
            || generator.prevBlock < -1 || generator.prevBlock >= templates)
        {
            report.Faults.Add($"frame {report.Frames}: level {progression.currentLevel}, spawning level {generator.currentSpawnLevel}, last template {generator.prevBlock} of {templates}");
        }
    }

    private static bool Allowed(GameManager.GameState from, GameManager.GameState to) => (from, to) switch
    {
        (GameManager.GameState.NONE, GameManager.GameState.MENU) => true,
        (GameManager.GameState.MENU, GameManager.GameState.GAME) => true,
        (GameManager.GameState.GAME, GameManager.GameState.END) => true,
        (GameManager.GameState.END, GameManager.GameState.MENU) => true,
        _ => false,
    };
}
