/*
 * Measures when TweenSimplePong and TweenSlide first move after being enabled. Load puts one of
 * them in a scene of its own, and SecondsUntilItMoves steps the host until the local x leaves 0.
 * Random delays are predicted by a second Random with the seed given to Utils, so both must draw
 * in the same order. The other tests cover a start cancelled by disabling and a slide with
 * autoStart off.
 */
using System.Numerics;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using Downdraft.Tweens;

namespace Downdraft.Tests.Tweens;

/// <summary>The automatic start of the pong and the slide: after the authored delay, or a fresh random one.</summary>
public class DelayedStartTests : StaticStateTest
{
    private const int SEED = 7;
    private const float FRAME = 1f / 60f;

    private sealed record Subject(HeadlessHost Host, Component Component)
    {
        /// <summary>
        /// Leaving 0 is the sign of a start. The tweens run between 10 and 20, so no tweened value
        /// can be mistaken for the untouched position.
        /// </summary>
        public float X => Component.transform.localPosition.X;
    }

    private static Subject Load(string kind, float startDelay)
    {
        // A start point of 0 jumps to end at the first update, so the start is seen in its frame.
        (HeadlessHost, Component) loaded = kind == "pong"
            ? OneComponentScene.Load<TweenSimplePong>(p => (p.duration, p.startDelay, p.start, p.end) = (1f, startDelay, 10f, 20f))
            : OneComponentScene.Load<TweenSlide>(s => (s.duration, s.startDelay, s.start, s.end) = (1f, startDelay, 10f, 20f));
        return new Subject(loaded.Item1, loaded.Item2);
    }

    /// <summary>Seconds from now until the element first moves.</summary>
    private static double SecondsUntilItMoves(Subject s)
    {
        var enabledAt = s.Host.Engine.Time.time;
        // 200 frames are about 3.3 seconds, well beyond the longest delay of 2 seconds, so running
        // out means that no start happened.
        Assert.True(s.Host.StepUntil(() => s.X != 0f, 200), "the element never started");
        return s.Host.Engine.Time.time - enabledAt;
    }

    [Theory]
    [InlineData("pong", 0f, 2f)]
    [InlineData("slide", 0f, 1f)]
    [InlineData("pong", 0.75f, 0f)]
    [InlineData("slide", 1.5f, 0f)]
    public void Each_enabling_waits_the_authored_delay_or_a_fresh_random_one(string kind, float startDelay, float longestRandom)
    {
        Utils.Seed(SEED);
        // Gives the same sequence as the seeded generator as long as the component draws exactly
        // once per enabling.
        var mirror = new Random(SEED);
        var s = Load(kind, startDelay);
        var delays = new List<double>();
        for (var enabling = 0; enabling < 6; enabling++)
        {
            if (enabling > 0)
            {
                s.Component.enabled = false;
                // Back to 0, or the next measurement would see the old position and end at once.
                s.Component.transform.localPosition = Vector3.Zero;
                s.Component.enabled = true;
            }

            // An authored delay of 0 means random, between 0.2 and longestRandom: for the pong a
            // draw of 0.5 gives 0.2 + 1.8 * 0.5 = 1.1 seconds. With an authored delay the mirror
            // is not advanced.
            var expected = startDelay != 0f ? startDelay : 0.2f + ((longestRandom - 0.2f) * (float)mirror.NextDouble());
            var seen = SecondsUntilItMoves(s);
            // Movement shows only at a frame boundary, so it may come up to one frame late; the
            // small lower margin absorbs rounding.
            Assert.InRange(seen, expected - 1e-6, expected + FRAME);
            delays.Add(seen);
        }

        if (startDelay == 0f)
        {
            Assert.All(delays, d => Assert.InRange(d, 0.2, longestRandom + FRAME));
            Assert.True(delays.Distinct().Count() > 1, "every enabling waited the same");
        }
    }

    [Theory]
    [InlineData("pong")]
    [InlineData("slide")]
    public void A_start_still_pending_when_disabled_never_runs(string kind)
    {
        var s = Load(kind, 0.5f);
        // 10 frames are a sixth of a second, so the 0.5 second start is still pending when the
        // component is disabled.
        s.Host.Step(10);
        s.Component.enabled = false;
        s.Host.Step(120);
        Assert.Equal(0f, s.X);
    }

    [Fact]
    public void A_slide_that_does_not_start_by_itself_stays_still_until_played()
    {
        var (host, slide) = OneComponentScene.Load<TweenSlide>(s => (s.duration, s.start, s.end, s.autoStart) = (1f, 10f, 20f, false));
        // 3 seconds, longer than the 1 second limit of a slide's random delay, so a start by
        // itself would have shown.
        host.Step(180);
        Assert.Equal(0f, slide.transform.localPosition.X);
        Assert.False(slide.currentTween.IsActive);

        slide.playTween();
        host.Step();
        Assert.Equal(20f, slide.transform.localPosition.X);
    }
}
