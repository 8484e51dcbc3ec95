/*
 * Checks TweenSlide, which moves one axis to end, snaps back to start and then repeats or, when
 * oneShot is set, stops. Loaded turns autoStart off, so nothing moves until a test calls
 * playTween, which uses the configured start point, or startWithParams, which is given one. With a
 * linear ease and a duration of 0.5 seconds, a full slide takes 30 frames and one from the
 * midpoint 15.
 */
using System.Numerics;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using Downdraft.Tweens;

namespace Downdraft.Tests.Tweens;

public class TweenSlideTests : StaticStateTest
{
    /// <summary>
    /// Lies outside the 0 to 100 path in x, and its three values differ, so changes to the wrong
    /// axis are noticed.
    /// </summary>
    private static readonly Vector3 Placed = new(-7f, 3f, 2f);

    private static (HeadlessHost Host, TweenSlide Slide) Loaded(float startPosition = 1f, bool oneShot = false, TweenSlide.Direction direction = TweenSlide.Direction.moveX) =>
        OneComponentScene.Load<TweenSlide>(s =>
        {
            s.duration = 0.5f;
            s.ease = Ease.Linear;
            s.startPosition = startPosition;
            s.start = 0f;
            s.end = 100f;
            s.tweenType = direction;
            s.autoStart = false;
            s.oneShot = oneShot;
            s.transform.localPosition = Placed;
        });

    // From the end point the first leg holds end for the duration; the snap back lands a frame
    // later, and the next slide begins the frame after that.
    [Theory]
    [InlineData(false, 30, 100f)]
    [InlineData(false, 31, 0f)]
    [InlineData(false, 32, 100f / 30f)]
    [InlineData(false, 46, 50f)]
    [InlineData(false, 61, 100f)]
    [InlineData(false, 62, 0f)]
    [InlineData(false, 63, 100f / 30f)]
    [InlineData(true, 30, 100f)]
    [InlineData(true, 31, 0f)]
    [InlineData(true, 120, 0f)]
    public void It_slides_to_end_snaps_back_to_start_and_repeats_unless_one_shot(bool oneShot, int frames, float expectedX)
    {
        var (host, slide) = Loaded(oneShot: oneShot);
        slide.playTween();
        host.Step(frames);
        Assert.Equal(expectedX, slide.transform.localPosition.X, 3);
        Assert.Equal(new Vector2(Placed.Y, Placed.Z), new Vector2(slide.transform.localPosition.Y, slide.transform.localPosition.Z));
    }

    [Fact]
    public void A_one_shot_slide_ends_at_start_and_goes_idle()
    {
        var (host, slide) = Loaded(startPosition: 0.5f, oneShot: true);
        slide.startWithParams(0.5f);
        // The slide and its snap back need about 16 frames, so 120 would reveal a repeat.
        host.Step(120);
        Assert.Equal(0f, slide.transform.localPosition.X);
        Assert.False(slide.currentTween.IsActive);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Vertical_slides_keep_x_and_z()
    {
        var (host, slide) = Loaded(startPosition: 0.5f, direction: TweenSlide.Direction.moveY);
        slide.playTween();
        host.Step(8);
        var p = slide.transform.localPosition;
        // 8 of the 15 frames from the midpoint: 50 + 50 * 8 / 15, about 76.7.
        Assert.Equal(50f + (50f * 8f / 15f), p.Y, 3);
        Assert.Equal(new Vector2(Placed.X, Placed.Z), new Vector2(p.X, p.Z));
    }

    [Fact]
    public void Pausing_twice_resumes_the_leg_where_it_was_paused()
    {
        var (host, slide) = Loaded(startPosition: 0.5f);
        slide.playTween();
        host.Step(5);
        slide.pauseTween();
        Assert.True(slide.currentTween.IsPaused);
        // Twice the 10 frames left in the leg, so a pause without effect could not leave x at
        // 66.7, its value after 5 of 15 frames.
        host.Step(20);
        Assert.Equal(50f + (50f / 3f), slide.transform.localPosition.X, 3);
        // The same call resumes a paused slide; 5 more frames make 10 of 15, about 83.3.
        slide.pauseTween();
        host.Step(5);
        Assert.Equal(50f + (50f * 2f / 3f), slide.transform.localPosition.X, 3);
    }

    /// <summary>
    /// -1 counts as 0 and jumps to end at once; 2 counts as 1 and holds end. Both therefore show
    /// 100 in the first frame, while 0.5 has made one of its 15 steps.
    /// </summary>
    [Theory]
    [InlineData(-1f, 100f)]
    [InlineData(0.5f, 50f + (50f / 15f))]
    [InlineData(2f, 100f)]
    public void The_start_point_is_limited_to_0_to_1(float startPosition, float expectedFirstX)
    {
        var (host, slide) = Loaded();
        slide.startWithParams(startPosition);
        host.Step();
        Assert.Equal(expectedFirstX, slide.transform.localPosition.X, 3);
    }
}
