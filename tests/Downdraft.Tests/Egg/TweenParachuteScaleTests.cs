/*
 * Checks the opening and closing of a parachute that TweenParachuteScale animates through its
 * object's local scale, 0 being closed and 1 open. A tween lasts a tenth of a second, which is 6
 * frames of the headless host. The mOpen flag and the scale are checked separately because they
 * can disagree: the flag changes with the call, the scale follows over the next frames, and some
 * paths move only one of them.
 */
using System.Numerics;
using Downdraft.Egg;
using Downdraft.Platform;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Egg;

public class TweenParachuteScaleTests
{
    private static (HeadlessHost Host, TweenParachuteScale Chute) Loaded(bool debugKeys = false) =>
        OneComponentScene.Load<TweenParachuteScale>(debugKeys: debugKeys);

    private static float Scale(TweenParachuteScale chute) => chute.transform.localScale.X;

    [Fact]
    public void A_fresh_parachute_shrinks_to_nothing_at_once_while_it_still_counts_as_open()
    {
        var (host, chute) = Loaded();
        host.Step();
        Assert.Equal(Vector3.Zero, chute.transform.localScale);
        Assert.True(chute.mOpen);
        Assert.True(chute.isChuteOpen());

        // The toggle goes by the flag and not by the visible scale, so a parachute already at zero
        // is closed rather than opened.
        chute.pauseTween();
        Assert.False(chute.mOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_an_open_or_closing_a_closed_parachute_starts_another_tenth_second_tween(bool open)
    {
        var (host, chute) = Loaded();
        Action again = open ? chute.openChute : chute.closeChute;
        again();
        host.Step(6);
        // The first tween has run its 6 frames by now, so the tween found after the repeated call
        // must be a new one, although the scale is already at its target.
        var first = chute.mTweener;
        again();

        Assert.NotEqual(first, chute.mTweener);
        Assert.True(chute.mTweener.IsPlaying);
        Assert.Equal(open, chute.mOpen);
        // Five of the six frames: the tween must still play here and end on the next step.
        host.Step(5);
        Assert.True(chute.mTweener.IsPlaying);
        host.Step();
        Assert.False(chute.mTweener.IsActive);
        Assert.Equal(open ? 1f : 0f, Scale(chute));
    }

    [Fact]
    public void Two_toggles_leave_the_parachute_as_it_was_each_animating_a_tenth_of_a_second()
    {
        var (host, chute) = Loaded();
        chute.openChute();
        host.Step(6);
        Assert.Equal(1f, Scale(chute));

        foreach (var open in new[] { false, true })
        {
            chute.pauseTween();
            Assert.Equal(open, chute.mOpen);
            host.Step(3);
            Assert.InRange(Scale(chute), 0.01f, 0.99f);
            host.Step(3);
            Assert.Equal(open ? 1f : 0f, Scale(chute));
        }
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_later_of_two_overlapping_tweens_decides_the_scale(bool openFirst, float expected)
    {
        var (host, chute) = Loaded();
        chute.transform.localScale = new Vector3(openFirst ? 0f : 1f);
        host.Step(2);
        // The component shrinks the object to zero when it first runs, so the starting scale has
        // to be set again after those frames.
        chute.transform.localScale = new Vector3(openFirst ? 0f : 1f);
        Action first = openFirst ? chute.openChute : chute.closeChute;
        Action second = openFirst ? chute.closeChute : chute.openChute;
        first();
        host.Step(3);
        second();

        // While both run, the later one writes last in every frame, so the scale moves its way.
        var before = Scale(chute);
        host.Step();
        var next = Scale(chute);
        host.Step();
        var after = Scale(chute);
        // The first tween has run 5 of its 6 frames and the second 2, so both are still active and
        // the comparisons below cover a true overlap.
        Assert.Equal(2, host.Engine.Tweens.ActiveCount);
        Assert.Equal(openFirst, before > next && next > after);
        Assert.Equal(!openFirst, before < next && next < after);
        host.Step(10);
        Assert.Equal(new Vector3(expected), chute.transform.localScale);
        Assert.Equal(!openFirst, chute.mOpen);
    }

    [Theory]
    [InlineData(true, Key.Z, 1f)]
    [InlineData(true, Key.X, 0f)]
    [InlineData(false, Key.Z, 0.5f)]
    public void Debug_keys_change_the_scale_alone_and_only_in_a_debug_run(bool debugKeys, Key key, float expected)
    {
        var (host, chute) = Loaded(debugKeys);
        host.Step();
        // Set only after the first step, since the initial shrink would overwrite it. Half open
        // differs from both targets, so a key that does nothing is told apart from one that opens
        // or closes.
        chute.transform.localScale = new Vector3(0.5f);
        var open = chute.mOpen;
        host.KeyUp(key);
        host.Step(6);
        Assert.Equal(expected, Scale(chute));
        Assert.Equal(open, chute.mOpen);
    }

    [Fact]
    public void Disabling_or_stopping_leaves_the_scale_where_it_was()
    {
        var (host, chute) = Loaded();
        host.Step();
        chute.openChute();
        host.Step(2);
        chute.enabled = false;
        var frozen = Scale(chute);
        host.Step(10);
        Assert.InRange(frozen, 0.01f, 0.99f);
        Assert.Equal(frozen, Scale(chute));

        // Enabling again repeats the initial shrink, so the frozen scale is not kept.
        chute.enabled = true;
        host.Step();
        Assert.Equal(0f, Scale(chute));
        chute.openChute();
        host.Step(2);
        chute.stopTween();
        frozen = Scale(chute);
        host.Step(10);
        Assert.Equal(frozen, Scale(chute));
        Assert.True(chute.mOpen);
    }
}
