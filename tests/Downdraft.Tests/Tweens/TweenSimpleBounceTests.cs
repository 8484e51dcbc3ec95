/*
 * Checks TweenSimpleBounce, which answers CHUTE_OPEN by moving one transform value to end and then
 * back to start. Loaded places the component with a linear ease and a duration of 1 second, or 60
 * frames, and steps once, so the tests count frames from the event they send. The first leg begins
 * at the fraction startPosition between start and end and takes that fraction of the duration; its
 * completion starts the return leg, which takes the full duration.
 */
using System.Numerics;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using Downdraft.Tweens;
using GameEventSystem;

namespace Downdraft.Tests.Tweens;

public class TweenSimpleBounceTests : StaticStateTest
{
    /// <summary>
    /// Three different values, none of them 0, so an axis that gets overwritten or swapped shows
    /// up.
    /// </summary>
    private static readonly Vector3 Placed = new(5f, -3f, 7f);

    private static (HeadlessHost Host, TweenSimpleBounce Bounce) Loaded(float startPosition, TweenSimpleBounce.Direction direction = TweenSimpleBounce.Direction.movey, float start = 0f, float end = 100f, bool debugKeys = false)
    {
        var loaded = OneComponentScene.Load<TweenSimpleBounce>(
            b =>
            {
                b.duration = 1f;
                b.ease = Ease.Linear;
                b.startPosition = startPosition;
                b.start = start;
                b.end = end;
                b.tweenType = direction;
                b.transform.localPosition = Placed;
            },
            debugKeys);
        // Runs one frame before the event is sent, so the element is already live and frame 1 in
        // the tests is the first one after the event.
        loaded.Host.Step();
        return loaded;
    }

    /// <summary>
    /// With start point 0 the first leg has no length: frame 1 is at 100, and the return passes 50
    /// at frame 31 and ends at 61. With 1 it holds 100 for 60 frames, then returns by 120. With 0.5
    /// it climbs from 50 to 100 in 30 frames, then returns by 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 100f)]
    [InlineData(0f, 31, 50f)]
    [InlineData(0f, 61, 0f)]
    [InlineData(1f, 30, 100f)]
    [InlineData(1f, 60, 100f)]
    [InlineData(1f, 90, 50f)]
    [InlineData(1f, 120, 0f)]
    [InlineData(0.5f, 15, 75f)]
    [InlineData(0.5f, 30, 100f)]
    [InlineData(0.5f, 45, 75f)]
    [InlineData(0.5f, 90, 0f)]
    public void A_chute_opening_bounces_from_the_start_point_to_end_and_back(float startPosition, int frames, float expectedY)
    {
        var (host, bounce) = Loaded(startPosition);
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step(frames);
        Assert.Equal(expectedY, bounce.transform.localPosition.Y, 3);
        Assert.Equal(Placed.X, bounce.transform.localPosition.X);
        Assert.Equal(Placed.Z, bounce.transform.localPosition.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void After_the_way_back_the_element_rests_at_start(float startPosition)
    {
        var (host, bounce) = Loaded(startPosition);
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        // The longest case ends at frame 120, so 240 leaves ample time for an unwanted further leg
        // to show in ActiveCount.
        host.Step(240);
        Assert.Equal(0f, bounce.transform.localPosition.Y);
        Assert.False(bounce.currentTween.IsActive);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_second_chute_opening_kills_the_running_leg_without_its_completion_and_starts_over()
    {
        var (host, bounce) = Loaded(0.5f);
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step(6);
        // 6 of the 30 frames of the first leg: 50 + 50 * 6 / 30 = 60.
        Assert.Equal(60f, bounce.transform.localPosition.Y, 3);

        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        var ys = new List<float>();
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            ys.Add(bounce.transform.localPosition.Y);

            // A completed first leg would have started a second one alongside.
            Assert.True(host.Engine.Tweens.ActiveCount <= 1, $"{host.Engine.Tweens.ActiveCount} legs run in frame {frame}");
        }

        // ys[i] is the value after i + 1 frames. The new bounce begins at the midpoint again, not
        // at 60: one frame gives 51.67, frame 30 gives 100, frame 60 is halfway back, and by frame
        // 120 it has been at rest for 30 frames.
        Assert.Equal(50f + (50f / 30f), ys[0], 3);
        Assert.Equal(100f, ys[29], 3);
        Assert.Equal(50f, ys[59], 3);
        Assert.Equal(0f, ys[119]);
    }

    [Theory]
    [InlineData(TweenSimpleBounce.Direction.rotatez)]
    [InlineData(TweenSimpleBounce.Direction.movey)]
    [InlineData(TweenSimpleBounce.Direction.scalexy)]
    public void Each_direction_drives_its_own_transform_value(TweenSimpleBounce.Direction direction)
    {
        var (host, bounce) = Loaded(0.5f, direction, start: 1f, end: 2f);
        var t = bounce.transform;
        // Known values for scale and rotation, so the two properties not driven can be checked as
        // unchanged.
        t.localScale = new Vector3(1f, 1f, 1f);
        t.localRotationZ = 30f;
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step(15);
        // From 1 to 2 the start point 0.5 is 1.5; after 15 of 30 frames the value is halfway from
        // there to 2.
        const float v = 1.75f;
        Assert.Equal(direction == TweenSimpleBounce.Direction.rotatez ? v : 30f, t.localRotationZ, 4);
        Assert.Equal(direction == TweenSimpleBounce.Direction.movey ? new Vector3(Placed.X, v, Placed.Z) : Placed, t.localPosition);
        // The scale direction writes x and y and sets z to 0, although z was 1 before.
        Assert.Equal(direction == TweenSimpleBounce.Direction.scalexy ? new Vector3(v, v, 0f) : Vector3.One, t.localScale);
    }

    [Fact]
    public void Scale_bounce_leaves_the_z_scale_at_0_also_at_rest()
    {
        var (host, bounce) = Loaded(0f, TweenSimpleBounce.Direction.scalexy, start: 1f, end: 1.2f);
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        // The return ends at frame 61, so this reads the resting state; z is not restored there.
        host.Step(120);
        Assert.Equal(new Vector3(1f, 1f, 0f), bounce.transform.localScale);
    }

    /// <summary>
    /// With start point 0 a bounce reaches 100 in its first frame, so a single step tells a started
    /// bounce from the untouched height of -3.
    /// </summary>
    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, -3f)]
    public void The_v_key_starts_a_bounce_in_a_debug_run_only(bool debugKeys, float expectedY)
    {
        var (host, bounce) = Loaded(0f, debugKeys: debugKeys);
        host.KeyUp(Key.V);
        host.Step();
        Assert.Equal(expectedY, bounce.transform.localPosition.Y);
    }

    [Fact]
    public void Disabling_freezes_the_element_and_stops_listening_until_enabled_again()
    {
        var (host, bounce) = Loaded(0.5f);
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step(15);
        bounce.enabled = false;
        Assert.False(bounce.currentTween.IsActive);
        // Sent while disabled: it must neither start a bounce now nor be kept for later, so the
        // height stays at 75, the value after 15 frames.
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step(30);
        Assert.Equal(75f, bounce.transform.localPosition.Y, 3);

        bounce.enabled = true;
        EventManager.Send(SimpleEvent.CHUTE_OPEN);
        host.Step();
        // Starts again from the midpoint, not from the frozen 75.
        Assert.Equal(50f + (50f / 30f), bounce.transform.localPosition.Y, 3);
    }
}
