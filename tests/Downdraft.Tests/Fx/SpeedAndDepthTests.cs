/*
 * Checks the effects that show the speed of the fall: speed lines, background layers that scroll
 * slower than the shaft, and the sway of the parachute. Each test starts a seeded round, drives it
 * by pressing and releasing, and reads the effect components after a stretch of simulated time.
 */
using Downdraft.Fx;
using Downdraft.Game;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Fx;

[Collection("Static")]
public class SpeedAndDepthTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Speed_lines_follow_the_fall_and_fade_under_the_parachute_and_the_clouds_scroll_slower_than_the_shaft(bool reduceMotion)
    {
        var run = new GameRun(seed: 6).StartGameScene();
        run.Engine.Presentation.ReduceMotion = reduceMotion;
        run.Host.Step(2);
        run.Tap();
        var manager = run.Get<GameManager>("Managers/GameManager");
        Assert.True(run.Host.StepUntil(() => manager.currentState == GameManager.GameState.GAME, maxFrames: 300));
        var lines = run.Get<SpeedLines>("World/SpeedLines");
        var far = run.Get<ParallaxLayer>("World/Parallax/Far");
        var near = run.Get<ParallaxLayer>("World/Parallax/Near");
        var shaft = run.Find("World/Level").transform;
        // Starting values are taken once the state is GAME, so the distances below cover the same
        // stretch for the shaft and both layers.
        var shaftFrom = shaft.localPosition.Y;
        var (farFrom, nearFrom) = (far.offset, near.offset);

        // Falling free, the climb to full speed takes under half a second.
        run.Host.StepSeconds(0.6);
        var falling = lines.strength;
        // The egg stays in place and the shaft rises past it, so its Y grows with the fall.
        var fell = shaft.localPosition.Y - shaftFrom;
        var farMoved = far.offset - farFrom;
        var nearMoved = near.offset - nearFrom;

        run.Host.Press();
        run.Host.StepSeconds(0.5);
        var hanging = lines.strength;

        if (reduceMotion)
        {
            // With reduced motion the effects stay at exactly zero although the shaft moves on.
            Assert.Equal(0f, falling);
            Assert.Equal((0f, 0f), (farMoved, nearMoved));
        }
        else
        {
            Assert.True(falling > 0.8f, $"speed lines at {falling:0.00} at full speed");
            Assert.True(hanging < 0.1f, $"speed lines at {hanging:0.00} under the parachute");

            // Less than a tile's height has passed, so the offsets have not wrapped yet; a layer
            // may see the shaft's last step a frame late.
            Assert.InRange(farMoved / (fell * far.fraction), 0.95f, 1.0001f);
            // The expected way is the fall times the layer's fraction. With a fraction of 0.25,
            // say, and a fall of 400, that is 100, and 95 to 100.01 would pass.
            Assert.InRange(nearMoved / (fell * near.fraction), 0.95f, 1.0001f);
            Assert.True(farMoved < nearMoved && nearMoved < fell, $"far {farMoved:0}, near {nearMoved:0}, shaft {fell:0}");
        }
    }

    [Fact]
    public void The_open_parachute_sways_a_little_and_hangs_straight_once_closed()
    {
        var run = new GameRun(seed: 6).StartGameScene();
        run.Host.Step(2);
        run.Tap();
        var chute = run.Find("World/Player/Rock/Parachute").transform;
        var flutter = run.Get<ParachuteFlutter>("World/Player/Rock/Parachute");
        run.Host.Step(5);
        run.Host.Press();
        var turns = new List<float>();
        // The press is still held, so these 90 frames, 1.5 s, all belong to the open parachute.
        for (var i = 0; i < 90; i++)
        {
            run.Host.Step();
            turns.Add(chute.localRotationZ);
        }

        // Full size shows that it really opened; a closed one would make the sway meaningless.
        Assert.Equal(1f, chute.localScale.X, 3);
        Assert.True(turns.Max() - turns.Min() > 2f, $"the parachute turned only {turns.Min():0.0}..{turns.Max():0.0} degrees");
        // The sway may use the component's own limit to either side but not pass it.
        Assert.All(turns, t => Assert.InRange(t, -flutter.degrees, flutter.degrees));

        run.Host.Release();
        run.Host.StepSeconds(0.5);
        Assert.Equal(0f, chute.localRotationZ, 3);
    }
}
