using Downdraft.Game;
using Downdraft.Tests.Scenes;
using GameEventSystem;

namespace Downdraft.Tests.Autoplay;

/// <summary>
/// Frames from a press (fed before a frame, as the host does) to the parachute's event and to its
/// first visible growth, counting the frame that reads the press as the first. The game reads the
/// press in a frame's Update and acts on it at the next 50 Hz physics step; at 60 frames a second
/// one frame in six has no step, so a press read just before it waits a frame longer.
/// </summary>
[Collection("Static")]
public class InputLatencyTests
{
    [Fact]
    public void A_press_opens_the_parachute_in_two_frames_and_in_three_when_the_next_frame_has_no_physics_step()
    {
        var toEvent = new List<int>();
        for (var phase = 0; phase < 6; phase++)
        {
            var run = new GameRun().StartGameScene();
            run.Host.Step(2);
            run.Tap();
            Assert.Equal(GameManager.GameState.GAME, run.Get<GameManager>("Managers/GameManager").currentState);
            run.Host.Step(30 + phase);
            var chute = run.Find("World/Player/Rock/Parachute").transform;
            Assert.Equal(0f, chute.localScale.X);

            run.Events.Clear();
            run.Host.Press();
            int? opened = null, grew = null;
            for (var frame = 1; frame <= 6 && grew is null; frame++)
            {
                run.Host.Step();
                opened ??= run.Events.Contains(SimpleEvent.CHUTE_OPEN) ? frame : null;
                grew ??= chute.localScale.X > 0f ? frame : null;
            }

            Assert.NotNull(opened);
            Assert.Equal(opened, grew);
            toEvent.Add(opened.Value);
        }

        toEvent.Sort();
        Assert.Equal([2, 2, 2, 2, 2, 3], toEvent);
    }
}
