/*
 * Checks TweenSimplePong, which waits for its delay and then moves x between start and end without
 * stopping. Loaded uses a linear 1 second leg, a 0.5 second delay and a start point halfway, so
 * the tests can name the exact frame for each position. They also cover disabling, restarting by
 * hand and the memory use of chained legs.
 */
using System.Numerics;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using Downdraft.Tweens;

namespace Downdraft.Tests.Tweens;

public class TweenSimplePongTests : StaticStateTest
{
    private static readonly Vector3 Placed = new(-7f, 3f, 2f);

    private static (HeadlessHost Host, TweenSimplePong Pong) Loaded() =>
        OneComponentScene.Load<TweenSimplePong>(p =>
        {
            p.duration = 1f;
            p.startDelay = 0.5f;
            p.ease = Ease.Linear;
            p.startPosition = 0.5f;
            p.start = 0f;
            p.end = 100f;
            p.transform.localPosition = Placed;
        });

    // The delayed start runs in frame 30; the first leg, from the midpoint, reaches end in frame 59.
    [Theory]
    [InlineData(29, -7f)]
    [InlineData(30, 50f + (50f / 30f))]
    [InlineData(59, 100f)]
    [InlineData(89, 50f)]
    [InlineData(119, 0f)]
    [InlineData(149, 50f)]
    [InlineData(179, 100f)]
    [InlineData(209, 50f)]
    [InlineData(599, 0f)]
    public void It_goes_from_the_start_point_to_end_then_back_and_forth_without_end(int frames, float expectedX)
    {
        var (host, pong) = Loaded();
        host.Step(frames);
        Assert.Equal(expectedX, pong.transform.localPosition.X, 3);
        Assert.Equal(Placed.Y, pong.transform.localPosition.Y);
        Assert.Equal(Placed.Z, pong.transform.localPosition.Z);
    }

    [Fact]
    public void Disabling_mid_leg_freezes_it_and_enabling_starts_over_after_a_new_delay()
    {
        var (host, pong) = Loaded();
        host.Step(40);
        var frozen = pong.transform.localPosition.X;
        // Frame 40 is the 11th of the first leg, about 68.3, so the element is caught between its
        // turning points.
        Assert.InRange(frozen, 51f, 99f);

        pong.enabled = false;
        Assert.False(pong.currentTween.IsActive);
        host.Step(30);
        Assert.Equal(frozen, pong.transform.localPosition.X);

        pong.enabled = true;
        // Of the new 30-frame delay, 29 frames pass without movement; the next one starts a fresh
        // leg from the midpoint.
        host.Step(29);
        Assert.Equal(frozen, pong.transform.localPosition.X);
        host.Step();
        Assert.Equal(50f + (50f / 30f), pong.transform.localPosition.X, 3);
    }

    [Fact]
    public void Starting_again_kills_the_running_leg_first()
    {
        var (host, pong) = Loaded();
        host.Step(45);
        var running = pong.currentTween;
        // Start point 0 jumps to end in the next frame. An active count of 1 shows that the old
        // leg does not run alongside.
        pong.startWithParams(0f);
        Assert.False(running.IsActive);
        host.Step();
        Assert.Equal(100f, pong.transform.localPosition.X);
        Assert.Equal(1, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Chaining_legs_frame_after_frame_allocates_nothing()
    {
        var (host, pong) = Loaded();
        // Set while the start is still pending. Legs of about 3 frames make the measured 120
        // frames chain some 40 of them.
        pong.duration = 0.05f;
        // The delay takes half of these frames; the rest run several legs, so one-time allocations
        // happen before the measurement.
        host.Step(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a pong that had stopped would also pass with 0 bytes.
        Assert.True(pong.currentTween.IsPlaying);
    }
}
