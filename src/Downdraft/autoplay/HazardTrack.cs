using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Autoplay;

/// <summary>
/// What the autopilot has seen of one hazard collider: its world shape at every frame it was on
/// screen, in shaft space (world y less the shaft's scroll), and what follows from that. Motions
/// in the shaft repeat, so once two turns of the same kind are seen the period is measured and
/// checked against the history, and the shape is then foretold from a period earlier; until then
/// it moves on at its last speed, with a margin that grows with the look-ahead.
/// </summary>
internal sealed class HazardTrack
{
    /// <summary>Eight seconds at 60 frames a second: a period and a quarter of the slowest motion, and more.</summary>
    public const int Capacity = 480;

    public const int MaxCorners = 8;

    /// <summary>Frames ahead that a forecast is kept for within one frame's planning.</summary>
    public const int MaxSteps = 160;

    private const double MinPeriod = 0.2;

    // Farther than this between two frames is a slide starting over, not a motion.
    private const float JumpDistance = 400f;
    private const int Checks = 12;

    private readonly double[] times = new double[Capacity];
    private readonly Vector2[] forecast = new Vector2[MaxSteps * MaxCorners];
    private readonly float[] forecastMargin = new float[MaxSteps];
    private readonly long[] forecastStamp = new long[MaxSteps];
    private readonly Vector2[] points = new Vector2[Capacity * MaxCorners];
    private int head;
    private int count;
    private int stride;
    private double lastTurn;
    private double previousTurn;
    private float signalBefore;
    private float signalLast;

    public Collider2D? Collider { get; private set; }

    /// <summary>Circle radius in world units; 0 for a polygon.</summary>
    public float Radius { get; private set; }

    public bool IsCircle { get; private set; }

    /// <summary>Corners of the shape (1 for a circle: its centre).</summary>
    public int Stride => stride;

    /// <summary>Seconds after which the motion repeats; 0 while not known.</summary>
    public double Period { get; private set; }

    /// <summary>Shaft-space bounds of everything seen so far.</summary>
    public Vector2 SweptMin { get; private set; }

    public Vector2 SweptMax { get; private set; }

    /// <summary>The fastest a point of the shape was seen to move, in world units a second.</summary>
    public float TopSpeed { get; private set; }

    public bool SeenThisFrame { get; set; }

    public int Count => count;

    public double NewestTime => times[Index(count - 1)];

    public void Begin(Collider2D collider, bool circle, float radius, int corners)
    {
        Collider = collider;
        IsCircle = circle;
        Radius = radius;
        stride = circle ? 1 : corners;
        head = 0;
        count = 0;
        Array.Clear(forecastStamp);
        Period = 0;
        lastTurn = previousTurn = double.NaN;
        TopSpeed = 0f;
        SweptMin = new Vector2(float.PositiveInfinity);
        SweptMax = new Vector2(float.NegativeInfinity);
    }

    public void Clear() => Collider = null;

    /// <summary>
    /// The shape <paramref name="step"/> frames of <paramref name="frameSeconds"/> ahead, worked
    /// out once per planning <paramref name="stamp"/>, with its margin (see <see cref="Predict"/>).
    /// </summary>
    public ReadOnlySpan<Vector2> Forecast(int step, double frameSeconds, long stamp, out float margin)
    {
        var shape = forecast.AsSpan(step * MaxCorners, stride);
        if (forecastStamp[step] != stamp)
        {
            forecastStamp[step] = stamp;
            forecastMargin[step] = Predict(step * frameSeconds, shape);
        }

        margin = forecastMargin[step];
        return shape;
    }

    /// <summary>Adds the shape seen at <paramref name="time"/>; <paramref name="shape"/> holds <see cref="Stride"/> points in shaft space.</summary>
    public void Add(double time, ReadOnlySpan<Vector2> shape)
    {
        if (count > 0 && time <= NewestTime)
        {
            return;
        }

        if (count > 0)
        {
            var dt = (float)(time - NewestTime);
            var before = Sample(count - 1);
            for (var k = 0; k < stride; k++)
            {
                var moved = Vector2.Distance(shape[k], before[k]);
                if (moved < JumpDistance)
                {
                    TopSpeed = MathF.Max(TopSpeed, moved / dt);
                }
            }
        }

        int slot;
        if (count < Capacity)
        {
            slot = Index(count);
            count++;
        }
        else
        {
            slot = head;
            head = (head + 1) % Capacity;
        }

        times[slot] = time;
        shape[..stride].CopyTo(points.AsSpan(slot * MaxCorners, stride));
        var reach = new Vector2(Radius);
        for (var k = 0; k < stride; k++)
        {
            SweptMin = Vector2.Min(SweptMin, shape[k] - reach);
            SweptMax = Vector2.Max(SweptMax, shape[k] + reach);
        }

        NoteTurn(shape[0].X);
    }

    /// <summary>
    /// Writes the shape foretold <paramref name="ahead"/> seconds after the newest sample and
    /// returns how sure that is: 0 for a shape taken a period back, else a margin in world units.
    /// </summary>
    public float Predict(double ahead, Span<Vector2> shape)
    {
        var newest = NewestTime;
        if (Period > 0)
        {
            var when = newest + ahead;
            while (when > newest)
            {
                when -= Period;
            }

            if (when >= times[head] && Interpolate(when, shape))
            {
                return 0f;
            }
        }

        var last = Sample(count - 1);
        if (count < 3)
        {
            last[..stride].CopyTo(shape);
            return TopSpeed * (float)ahead;
        }

        // The speed of the last few frames, carried on.
        var back = Math.Min(count - 1, 3);
        var earlier = Sample(count - 1 - back);
        var span = (float)(newest - times[Index(count - 1 - back)]);
        var a = (float)ahead;
        var fastest = 0f;
        for (var k = 0; k < stride; k++)
        {
            var v = (last[k] - earlier[k]) / span;
            fastest = MathF.Max(fastest, v.Length());
            shape[k] = last[k] + (v * a);
        }

        return 0.5f * MathF.Max(fastest, TopSpeed) * a;
    }

    private ReadOnlySpan<Vector2> Sample(int i) => points.AsSpan(Index(i) * MaxCorners, stride);

    private int Index(int i) => (head + i) % Capacity;

    /// <summary>Turns of the shape's first point from moving right to moving left (or jumping back) mark the period.</summary>
    private void NoteTurn(float signal)
    {
        if (count >= 3 && signalLast > signalBefore && signal <= signalLast)
        {
            var at = times[Index(count - 2)];
            previousTurn = lastTurn;
            lastTurn = at;
            if (!double.IsNaN(previousTurn))
            {
                Measure(lastTurn - previousTurn);
            }
        }

        signalBefore = signalLast;
        signalLast = signal;
    }

    /// <summary>Tries periods near <paramref name="guess"/> (the turns are a frame apart at best) and keeps one that the history confirms.</summary>
    private void Measure(double guess)
    {
        var frame = count >= 2 ? NewestTime - times[Index(count - 2)] : 1.0 / 60.0;
        var best = double.NaN;
        var bestError = float.PositiveInfinity;
        for (var step = -12; step <= 12; step++)
        {
            var p = guess + (step * frame / 4.0);
            if (p < MinPeriod || NewestTime - times[head] < p * 1.25)
            {
                continue;
            }

            var error = Mismatch(p);
            if (error < bestError)
            {
                bestError = error;
                best = p;
            }
        }

        // A tolerance of a few units: what is foretold is tested with a margin anyway.
        Period = bestError <= 3f ? best : 0;
    }

    /// <summary>The largest distance, over the last quarter period, between the shape and the shape a period earlier.</summary>
    private float Mismatch(double period)
    {
        Span<Vector2> now = stackalloc Vector2[MaxCorners];
        Span<Vector2> then = stackalloc Vector2[MaxCorners];
        var newest = NewestTime;
        var worst = 0f;
        for (var c = 0; c < Checks; c++)
        {
            var t = newest - (c * period / 4.0 / Checks);
            if (!Interpolate(t, now) || !Interpolate(t - period, then))
            {
                return float.PositiveInfinity;
            }

            for (var k = 0; k < stride; k++)
            {
                worst = MathF.Max(worst, Vector2.Distance(now[k], then[k]));
            }
        }

        return worst;
    }

    /// <summary>The shape at a past time, between the two samples around it.</summary>
    private bool Interpolate(double when, Span<Vector2> shape)
    {
        int lo = 0, hi = count - 1;
        if (when < times[Index(lo)] || when > times[Index(hi)])
        {
            return false;
        }

        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (times[Index(mid)] <= when)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var t0 = times[Index(lo)];
        var t1 = times[Index(hi)];
        var a = Sample(lo);
        var b = Sample(hi);
        var f = t1 > t0 ? (float)((when - t0) / (t1 - t0)) : 0f;

        // A jump between two samples (a slide starting over) is not a motion to blend through.
        for (var k = 0; k < stride; k++)
        {
            shape[k] = Vector2.DistanceSquared(a[k], b[k]) > JumpDistance * JumpDistance ? (f < 0.5f ? a[k] : b[k]) : Vector2.Lerp(a[k], b[k], f);
        }

        return true;
    }
}
