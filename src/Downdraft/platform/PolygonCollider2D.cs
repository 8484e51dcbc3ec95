/*
 * Holds the corners of a convex outline and supplies them, shifted by the offset, to the collider
 * code. Assigning points runs CheckConvex, which throws before the field is replaced, so a refused
 * list leaves the former shape in place. Until a first successful assignment the array is empty;
 * Validate refuses that when Physics2D registers the collider.
 */
using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// A convex polygon through <see cref="points"/> (local units, shifted by
/// <see cref="Collider2D.offset"/>), in either winding. Concave outlines are refused: split them
/// into several convex colliders.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] pointsValue = [];

    /// <summary>The corners in order; the setter checks them and keeps its own copy.</summary>
    public IReadOnlyList<Vector2> points
    {
        get => pointsValue;
        set => pointsValue = CheckConvex(value);
    }

    internal override bool IsCircle => false;

    internal override int LocalVertexCount => pointsValue.Length;

    /// <summary>
    /// The target needs room for LocalVertexCount entries. The offset is added on each call and not
    /// stored in the corners, so changing it needs no new points.
    /// </summary>
    internal override void WriteLocalVertices(Span<Vector2> target)
    {
        var o = offset;
        for (var i = 0; i < pointsValue.Length; i++)
        {
            target[i] = pointsValue[i] + o;
        }
    }

    internal override void Validate()
    {
        if (pointsValue.Length == 0)
        {
            throw new InvalidOperationException($"the polygon collider on '{gameObject.name}' has no points; set its points before its object runs");
        }
    }

    private static Vector2[] CheckConvex(IReadOnlyList<Vector2> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Count < 3)
        {
            throw new ArgumentException($"a polygon collider needs at least 3 points, got {value.Count}", nameof(value));
        }

        var copy = new Vector2[value.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = value[i];
            if (!float.IsFinite(copy[i].X) || !float.IsFinite(copy[i].Y))
            {
                throw new ArgumentException($"polygon collider point {i} is not a finite position: {copy[i]}", nameof(value));
            }
        }

        // Direction of the turns seen so far: 1, -1, or 0 while no corner has turned.
        var turn = 0;
        for (var i = 0; i < copy.Length; i++)
        {
            var a = copy[i];
            var b = copy[(i + 1) % copy.Length];
            var c = copy[(i + 2) % copy.Length];
            var cross = Overlap2D.Cross(b - a, c - b);
            var sign = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            // A point on a straight edge, or one repeated directly, gives a cross product of 0 and
            // is allowed; it says nothing about the winding.
            if (sign == 0)
            {
                continue;
            }

            if (turn != 0 && sign != turn)
            {
                throw new ArgumentException($"polygon collider points must outline a convex shape; the turn at point {(i + 1) % copy.Length} goes the other way", nameof(value));
            }

            turn = sign;
        }

        if (turn == 0)
        {
            throw new ArgumentException("polygon collider points all lie on one line; they enclose no area", nameof(value));
        }

        // Every turn the same way still allows an outline that winds round twice (a star).
        var angle = 0.0;
        // Sums the signed turn at each corner. A convex outline makes one full turn, 360 degrees
        // either way, while a five-pointed star turns 144 degrees five times, 720 in all, and is
        // refused below. The small margin there absorbs rounding.
        for (var i = 0; i < copy.Length; i++)
        {
            var e1 = copy[(i + 1) % copy.Length] - copy[i];
            var e2 = copy[(i + 2) % copy.Length] - copy[(i + 1) % copy.Length];
            angle += Math.Atan2(Overlap2D.Cross(e1, e2), Vector2.Dot(e1, e2));
        }

        if (Math.Abs(angle) > (2 * Math.PI) + 1e-3)
        {
            throw new ArgumentException("polygon collider points wind round more than once; give the outline of a convex shape", nameof(value));
        }

        return copy;
    }
}
