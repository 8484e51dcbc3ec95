using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Overlap tests of world-space shapes: separating axes for two convex polygons, the closest
/// point for a circle. Shapes that only touch count as overlapping. Callers test the bounding
/// boxes first: a shape of no area (a box of size 0) has no edge directions of its own, and the
/// bounds are what separate two such shapes.
/// </summary>
internal static class Overlap2D
{
    public static bool Circles(Vector2 centreA, float radiusA, Vector2 centreB, float radiusB)
    {
        var reach = radiusA + radiusB;
        return Vector2.DistanceSquared(centreA, centreB) <= reach * reach;
    }

    /// <summary>True when the circle reaches the convex polygon (corners in either winding).</summary>
    public static bool CirclePolygon(Vector2 centre, float radius, ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        var inside = true;
        var winding = 0f;
        var closest = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var edge = polygon[i == n - 1 ? 0 : i + 1] - a;
            var toCentre = centre - a;
            var side = Cross(edge, toCentre);
            if (side != 0f)
            {
                if (winding == 0f)
                {
                    winding = side;
                }
                else if ((side > 0f) != (winding > 0f))
                {
                    inside = false;
                }
            }

            var lengthSquared = edge.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(toCentre, edge) / lengthSquared, 0f, 1f) : 0f;
            var distance = Vector2.DistanceSquared(centre, a + (edge * t));
            if (distance < closest)
            {
                closest = distance;
            }
        }

        // No edge gave a side: the polygon has no area, so only the distance counts.
        return (inside && winding != 0f) || closest <= radius * radius;
    }

    /// <summary>True when no edge direction of either convex polygon separates them.</summary>
    public static bool Polygons(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b) => !SeparatedByEdgeOf(a, a, b) && !SeparatedByEdgeOf(b, a, b);

    private static bool SeparatedByEdgeOf(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        var n = edges.Length;
        for (var i = 0; i < n; i++)
        {
            var edge = edges[i == n - 1 ? 0 : i + 1] - edges[i];

            // The edge's normal; its length does not matter for comparing projections.
            var axis = new Vector2(-edge.Y, edge.X);
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> polygon, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (var p in polygon)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    public static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
