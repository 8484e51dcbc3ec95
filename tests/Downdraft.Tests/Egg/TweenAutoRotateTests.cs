/*
 * Checks how TweenAutoRotate turns its object, by stepping a headless host and comparing the z
 * rotation with a precomputed angle. Loaded builds a scene around one such component, turned to
 * START and given a one-second duration, so 60 frames make one turn. The tests then drive it
 * through pauseTween, stopTween and the enabled flag, and read mTweener and the engine's count of
 * active tweens to see whether a spin lives on.
 */
using Downdraft.Egg;
using Downdraft.Platform;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Egg;

public class TweenAutoRotateTests
{
    private const float START = 10f;

    private static (HeadlessHost Host, TweenAutoRotate Spin) Loaded(bool forward = true, LoopType loop = LoopType.Restart, bool pausedOnStart = false) =>
        OneComponentScene.Load<TweenAutoRotate>(spin =>
        {
            spin.transform.rotationZ = START;
            spin.duration = 1f;
            spin.forward = forward;
            spin.loop = loop;
            spin.pausedOnStart = pausedOnStart;
        });

    /// <summary>
    /// Ninety frames are one and a half turns: Incremental carries on to 540 degrees, while Restart
    /// jumps back after the first turn and shows 180. Yoyo runs backwards on its second pass, so 75
    /// frames give 360 - 90 = 270 and 105 frames give 90.
    /// </summary>
    [Theory]
    [InlineData(true, LoopType.Restart, 30, START - 180f)]
    [InlineData(true, LoopType.Restart, 90, START - 180f)]
    [InlineData(true, LoopType.Incremental, 90, START - 540f)]
    [InlineData(false, LoopType.Incremental, 90, START + 540f)]
    [InlineData(false, LoopType.Restart, 45, START + 270f)]
    [InlineData(true, LoopType.Yoyo, 75, START - 270f)]
    [InlineData(true, LoopType.Yoyo, 105, START - 90f)]
    public void Forward_spins_decrease_the_angle_by_a_turn_per_duration_backward_ones_increase_it(bool forward, LoopType loop, int frames, float expected)
    {
        var (host, spin) = Loaded(forward, loop);
        host.Step(frames);
        Assert.Equal(expected, spin.transform.rotationZ, 2);
        Assert.True(spin.mTweener.IsPlaying);
    }

    [Fact]
    public void A_spin_made_paused_stands_still_until_toggled_and_two_toggles_resume_it()
    {
        var (host, spin) = Loaded(pausedOnStart: true);
        host.Step(30);
        Assert.Equal(START, spin.transform.rotationZ);

        spin.pauseTween();
        host.Step(15);
        Assert.Equal(START - 90f, spin.transform.rotationZ, 2);
        spin.pauseTween();
        host.Step(15);
        spin.pauseTween();
        host.Step(15);
        Assert.Equal(START - 180f, spin.transform.rotationZ, 2);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Re_enabling_starts_a_new_spin_from_the_current_rotation(bool pausedOnStart, bool runsAfter)
    {
        var (host, spin) = Loaded(pausedOnStart: pausedOnStart);
        if (pausedOnStart)
        {
            spin.pauseTween();
        }

        // Both cases stand at START - 180 after these frames and are then paused, so only
        // pausedOnStart decides whether the spin made on re-enabling runs.
        host.Step(30);
        spin.pauseTween();
        var old = spin.mTweener;
        spin.enabled = false;
        Assert.False(old.IsActive);
        spin.enabled = true;
        host.Step(15);
        Assert.Equal(runsAfter ? START - 270f : START - 180f, spin.transform.rotationZ, 2);
        Assert.Equal(runsAfter, spin.mTweener.IsPlaying);
        Assert.Equal(1, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Stopping_discards_the_spin_and_the_spin_runs_on_unscaled_time()
    {
        var (host, spin) = Loaded();
        // No scaled time passes here, only 0.25 unscaled seconds, yet the object makes a quarter
        // turn.
        host.Engine.Tweens.Update(0f, 0.25f);
        Assert.Equal(START - 90f, spin.transform.rotationZ, 2);

        spin.stopTween();
        host.Step(30);
        Assert.Equal(START - 90f, spin.transform.rotationZ, 2);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }
}
