using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Gaps between world-space shapes: how far apart a circle or a convex polygon is from another.
/// Shapes that overlap or touch are 0 apart. For two convex shapes that do not overlap, the
/// nearest points lie on a corner of one and an edge of the other, so corner-to-edge distances
/// both ways find the gap.
/// </summary>
internal static class Distance2D
{
    public static float Circles(Vector2 centreA, float radiusA, Vector2 centreB, float radiusB) =>
        MathF.Max(0f, Vector2.Distance(centreA, centreB) - radiusA - radiusB);

    public static float CirclePolygon(Vector2 centre, float radius, ReadOnlySpan<Vector2> polygon)
    {
        if (Overlap2D.CirclePolygon(centre, radius, polygon))
        {
            return 0f;
        }

        return MathF.Max(0f, MathF.Sqrt(PointToEdgesSquared(centre, polygon)) - radius);
    }

    public static float Polygons(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        // A shape of no area has no edge directions to separate it, so the bounds decide first.
        if (BoundsMeet(a, b) && Overlap2D.Polygons(a, b))
        {
            return 0f;
        }

        var closest = float.PositiveInfinity;
        foreach (var p in a)
        {
            closest = MathF.Min(closest, PointToEdgesSquared(p, b));
        }

        foreach (var p in b)
        {
            closest = MathF.Min(closest, PointToEdgesSquared(p, a));
        }

        return MathF.Sqrt(closest);
    }

    private static float PointToEdgesSquared(Vector2 point, ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        var closest = float.PositiveInfinity;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var edge = polygon[i == n - 1 ? 0 : i + 1] - a;
            var lengthSquared = edge.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, edge) / lengthSquared, 0f, 1f) : 0f;
            closest = MathF.Min(closest, Vector2.DistanceSquared(point, a + (edge * t)));
        }

        return closest;
    }

    private static bool BoundsMeet(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        Bounds(a, out var minA, out var maxA);
        Bounds(b, out var minB, out var maxB);
        return minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y;
    }

    private static void Bounds(ReadOnlySpan<Vector2> polygon, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var p in polygon)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }
}
