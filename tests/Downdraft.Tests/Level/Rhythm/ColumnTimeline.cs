using System.Numerics;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Tests.Level.Rhythm;

/// <summary>
/// Where each hazard of a block crosses the egg's column, frame by frame, recorded from the real
/// block: its template runs in a headless scene with the real tweens, and every frame each hazard
/// collider's world shape is cut with the column the egg falls through (the egg's shell width).
/// A shape that is convex cuts the column in one stretch of y, so a frame of a hazard is one
/// interval, or none when it is out of the column.
/// </summary>
internal sealed class ColumnTimeline
{
    /// <summary>The egg's shell: 164 x 214 of its 180 x 230 picture.</summary>
    public const float EGG_HALF_WIDTH = 82f;
    public const float EGG_HALF_HEIGHT = 107f;

    private ColumnTimeline(string[] names, float[,] lo, float[,] hi)
    {
        Names = names;
        this.lo = lo;
        this.hi = hi;
    }

    private readonly float[,] lo;
    private readonly float[,] hi;

    public string[] Names { get; }

    public int Frames => lo.GetLength(0);

    public int Hazards => Names.Length;

    /// <summary>The stretch of block y the hazard covers in the column at a frame; empty (NaN) when out of it.</summary>
    public (float Lo, float Hi) At(int frame, int hazard) => (lo[frame, hazard], hi[frame, hazard]);

    public bool InColumn(int frame, int hazard) => !float.IsNaN(lo[frame, hazard]);

    /// <summary>Does an egg centred at block y <paramref name="eggY"/> touch any hazard at <paramref name="frame"/>?</summary>
    public bool Hits(int frame, float eggY)
    {
        var f = Math.Clamp(frame, 0, Frames - 1);
        var bottom = eggY - EGG_HALF_HEIGHT;
        var top = eggY + EGG_HALF_HEIGHT;
        for (var h = 0; h < Hazards; h++)
        {
            // NaN compares false, so a hazard out of the column never hits.
            if (lo[f, h] <= top && hi[f, h] >= bottom)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the block for <paramref name="frames"/> frames of 1/60 s and records its hazards.</summary>
    public static ColumnTimeline Record(GameObject template, int frames)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 1 });
        host.Register(1, new Tests.Platform.SceneOf("rhythm", _ => { }));
        host.Load(1);
        host.Engine.SetService(new ParticlePool(host.Engine));
        var block = host.Engine.Instantiate(template);
        var origin = new Vector3(540f, 960f, 0f);
        block.transform.position = origin;
        var colliders = block.GetComponentsInChildren<Hazard>().Select(h => h.gameObject.GetComponent<Collider2D>()!).ToArray();
        var lo = new float[frames, colliders.Length];
        var hi = new float[frames, colliders.Length];
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            for (var h = 0; h < colliders.Length; h++)
            {
                var (l, u) = Cut(colliders[h], origin);
                lo[f, h] = l;
                hi[f, h] = u;
            }
        }

        return new ColumnTimeline([.. colliders.Select(c => c.gameObject.name)], lo, hi);
    }

    private static (float, float) Cut(Collider2D collider, Vector3 origin)
    {
        var t = collider.transform;
        if (collider is CircleCollider2D circle)
        {
            var scale = t.lossyScale;
            var centre = t.TransformPoint(new Vector3(circle.offset, 0f)) - origin;
            var r = circle.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var outside = MathF.Abs(centre.X) - EGG_HALF_WIDTH;
            if (outside > r)
            {
                return (float.NaN, float.NaN);
            }

            var dy = outside <= 0f ? r : MathF.Sqrt((r * r) - (outside * outside));
            return (centre.Y - dy, centre.Y + dy);
        }

        var local = collider switch
        {
            BoxCollider2D box => Corners(box),
            PolygonCollider2D polygon => [.. polygon.points.Select(p => p + polygon.offset)],
            _ => throw new InvalidOperationException("unknown collider " + collider.GetType().Name),
        };
        var world = local.Select(p => t.TransformPoint(new Vector3(p, 0f)) - origin).Select(v => new Vector2(v.X, v.Y)).ToArray();
        return CutPolygon(world);
    }

    private static Vector2[] Corners(BoxCollider2D box)
    {
        var half = box.size / 2f;
        var o = box.offset;
        return [o + new Vector2(-half.X, -half.Y), o + new Vector2(half.X, -half.Y), o + new Vector2(half.X, half.Y), o + new Vector2(-half.X, half.Y)];
    }

    /// <summary>The y range of a convex polygon inside the column: its corners in it and its edges' crossings of the column's sides.</summary>
    private static (float, float) CutPolygon(Vector2[] p)
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        void Take(float y)
        {
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }

        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            if (MathF.Abs(a.X) <= EGG_HALF_WIDTH)
            {
                Take(a.Y);
            }

            foreach (var side in (ReadOnlySpan<float>)[-EGG_HALF_WIDTH, EGG_HALF_WIDTH])
            {
                if ((a.X - side) * (b.X - side) < 0f)
                {
                    Take(a.Y + ((b.Y - a.Y) * (side - a.X) / (b.X - a.X)));
                }
            }
        }

        return min <= max ? (min, max) : (float.NaN, float.NaN);
    }
}
