/*
 * Feeds HazardTrack made-up collider motions sampled 60 times a second and compares its forecasts
 * with the formula that made them. Each test calls Begin once with the collider's kind, then Add
 * with rising times, and only then asks for a forecast. Predict writes the foretold shape into the
 * caller's span and returns the margin of error it claims, and the asserts use that margin as
 * their tolerance.
 */
using System.Numerics;
using Downdraft.Autoplay;
using Downdraft.Game;
using Downdraft.Platform;

namespace Downdraft.Tests.Autoplay;

public class HazardTrackTests
{
    public static TheoryData<string, double> Motions => new()
    {
        { "pong", 4.8 },
        { "slide", 2.0 },
        { "orbit", 3.0 },
        { "still", 0 },
    };

    /// <summary>Where a bar's first corner is at time t, for the kinds of motion the shaft has.</summary>
    private static Vector2 At(string motion, double period, double t) => motion switch
    {
        // An eased back-and-forth from x 150 to 930.
        "pong" => new Vector2(540f - (390f * MathF.Cos((float)(2 * Math.PI * t / period))), 700f),

        // Left to right at a steady speed, then from the left again.
        "slide" => new Vector2(-200f + (1480f * (float)(t % period / period)), 700f),
        "orbit" => new Vector2(540f + (200f * MathF.Cos((float)(2 * Math.PI * t / period))), 700f - (200f * MathF.Sin((float)(2 * Math.PI * t / period)))),
        _ => new Vector2(300f, 700f),
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_repeating_motion_is_measured_and_foretold_from_a_period_back(string motion, double period)
    {
        var track = new HazardTrack();
        track.Begin(new BoxCollider2D(), circle: false, radius: 0f, corners: 2);
        var t = 0.37;
        Span<Vector2> shape = stackalloc Vector2[2];
        // Sampling covers 2.6 periods, 12.48 s for "pong". The still case has period 0, so Max
        // gives it 2.6 s instead of no samples.
        for (; t < 0.37 + (2.6 * Math.Max(period, 1)); t += 1 / 60.0)
        {
            shape[0] = At(motion, period, t);
            shape[1] = shape[0] + new Vector2(300f, 60f);
            track.Add(t, shape);
        }

        // Read from the track because t has already stepped past the last sample added.
        var newest = track.NewestTime;
        if (period > 0)
        {
            Assert.Equal(period, track.Period, 2);
        }

        foreach (var ahead in new[] { 0.1, 0.45, 1.3 })
        {
            var margin = track.Predict(ahead, shape);
            var expected = At(motion, period, newest + ahead);
            Assert.True(Vector2.Distance(expected, shape[0]) <= margin + 2f, $"{motion} {ahead} s ahead: foretold {shape[0]}, came {expected}, margin {margin}");
            Assert.Equal(expected + new Vector2(300f, 60f), shape[1], new Vector2Comparer(margin + 2f));
        }
    }

    [Fact]
    public void Before_a_period_is_seen_the_shape_moves_on_at_its_speed_with_a_growing_margin()
    {
        var track = new HazardTrack();
        track.Begin(new CircleCollider2D(), circle: true, radius: 40f, corners: 0);
        Span<Vector2> shape = stackalloc Vector2[1];
        for (var i = 0; i < 20; i++)
        {
            shape[0] = new Vector2(100f + (6f * i), 500f);
            track.Add(i / 60.0, shape);
        }

        Assert.Equal(0, track.Period);
        var near = track.Predict(0.1, shape);
        // The last centre is at x 214 and moves 6 units per 1/60 s, or 360 a second, so 0.1 s adds
        // 36.
        Assert.Equal(100f + (6f * 19) + 36f, shape[0].X, 2);
        var far = track.Predict(0.5, shape);
        Assert.True(far > near && near > 0f, $"margins {near} then {far}");
        // The swept corner comes from the first centre less the radius: (60, 460).
        Assert.Equal(new Vector2(100f - 40f, 500f - 40f), track.SweptMin);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// A constant hash keeps the contract: points within tolerance count as equal, though their
        /// coordinates differ.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
