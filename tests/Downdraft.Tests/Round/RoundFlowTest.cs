using Downdraft.Game;
using Downdraft.Platform;

namespace Downdraft.Tests.Round;

/// <summary>Runs <see cref="RoundRig"/> as the game scene; the rig is rebuilt with every reload.</summary>
public abstract class RoundFlowTest : RoundTest
{
    internal RoundRig Rig { get; private set; } = null!;

    internal int Builds { get; private set; }

    internal GameManager Game => Rig.game;

    /// <summary>Starts the game scene; with <paramref name="ready"/> it steps the two frames the menu needs before it takes touches.</summary>
    internal HeadlessHost StartGame(bool ready = true, SimulatedClock? clock = null, int width = 1080, int height = 1920, bool debugKeys = false, Action<Engine>? services = null)
    {
        Run(
            scene =>
            {
                Rig = RoundRig.Build(scene);
                Builds++;
            },
            clock,
            width,
            height,
            debugKeys,
            services);
        if (ready)
        {
            Host.Step(2);
        }

        return Host;
    }

    /// <summary>A finger goes down: the frame sees it begin, and frames run until a physics step has consumed it.</summary>
    internal void Touch(int finger = 0)
    {
        Host.Press(finger);
        Host.Step();
        Assert.True(Host.StepUntil(() => !Game.touched, 2));
    }

    /// <summary>A finger lifts; the next frame sees it end.</summary>
    internal void Lift(int finger = 0)
    {
        Host.Release(finger);
        Host.Step();
    }

    /// <summary>The first touch in the menu: it starts the round and lifts again.</summary>
    internal void StartRound()
    {
        Touch();
        Lift();
        Assert.Equal(GameManager.GameState.GAME, Game.currentState);
    }
}
