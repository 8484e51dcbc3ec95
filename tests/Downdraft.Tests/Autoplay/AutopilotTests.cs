/*
 * Plays seeded game runs with an Autopilot and checks how they end. Each test loads the scene and
 * steps it with StepUntil, whose condition is also where the pilot gets its tick, so without that
 * call nothing would play. The second test passes the pilot its own finger callback, which logs
 * each press and release before handing it to the host.
 */
using Downdraft.Autoplay;
using Downdraft.Egg;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Score;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Autoplay;

[Collection("Static")]
public class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_autopilot_reaches_level_five_from_the_menu(int seed)
    {
        using var log = Log.Capture();
        var run = new GameRun(seed: seed);
        run.Host.Load(1);
        var pilot = new Autopilot(run.Engine);
        var progression = run.Get<Progression>("Managers/Progression");
        var manager = run.Get<GameManager>("Managers/GameManager");
        var rock = run.Get<Rock>("World/Player");
        var heartsLost = 0;
        var hearts = rock.hearts;
        var reached = run.Host.StepUntil(
            () =>
            {
                // Only drops add up, so a regained heart cannot hide a loss: 3, 2, 3, 2 counts as
                // two.
                heartsLost += Math.Max(0, hearts - rock.hearts);
                hearts = rock.hearts;
                pilot.Tick();
                return progression.getCurrentLevel() >= 5 || manager.currentState == GameManager.GameState.END;
            },
            maxFrames: 60 * 60 * 2);

        Assert.True(reached);
        // The stepping also stops at END, so this tells reaching level five from dying on the way.
        Assert.Equal(GameManager.GameState.GAME, manager.currentState);
        Assert.True(heartsLost <= 1, $"{heartsLost} hearts lost on the way");
        Assert.Equal(1, pilot.RoundsStarted);
        Assert.Empty(log.TextsAt(LogLevel.Warning));
    }

    [Fact]
    public void A_player_that_gives_up_dies_and_taps_again_only_once_the_game_over_screen_takes_taps()
    {
        var run = new GameRun(seed: 4);
        run.Host.Load(1);
        var fingers = new List<(bool Down, GameManager.GameState State, bool Locked)>();
        Autopilot pilot = null!;
        pilot = new Autopilot(run.Engine, down =>
        {
            var manager = run.Get<GameManager>("Managers/GameManager");
            // Logged before the press is passed on, so the entry holds the state the finger met,
            // not the one it caused.
            fingers.Add((down, manager.currentState, manager.endCooldownLock));
            if (down)
            {
                run.Host.Press();
            }
            else
            {
                run.Host.Release();
            }
        })
        {
            GiveUpAtLevel = 1,
        };
        var loads = run.Engine.Scenes.LoadCount;

        Assert.True(run.Host.StepUntil(
            () =>
            {
                pilot.Tick();
                return pilot.RoundsStarted == 2;
            },
            maxFrames: 60 * 60));

        Assert.Equal(loads + 1, run.Engine.Scenes.LoadCount);
        Assert.DoesNotContain(fingers, f => f.Down && f.State == GameManager.GameState.END && f.Locked);
        // Without a press at END the check above would pass on nothing.
        Assert.Contains(fingers, f => f.Down && f.State == GameManager.GameState.END);
        // Presses and releases pair up, except that a finger still down at the end adds one press,
        // such as 5 against 4.
        Assert.Equal(fingers.Count(f => f.Down), fingers.Count(f => !f.Down) + (pilot.IsHolding ? 1 : 0));
    }
}
