/*
 * Supplies four local corners, which the base class's WriteWorldShape scales, turns and moves into
 * world space.
 */
using System.Numerics;

namespace Downdraft.Platform;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, turned with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        // Both sides are checked before the assignment, so a throw keeps the old size; zero is
        // accepted.
        set => sizeValue = new Vector2(RequireSize(value.X, "a box collider's width"), RequireSize(value.Y, "a box collider's height"));
    }

    internal override bool IsCircle => false;

    internal override int LocalVertexCount => 4;

    internal override void WriteLocalVertices(Span<Vector2> target)
    {
        var half = sizeValue * 0.5f;
        var o = offset;
        // Size (2, 1) at offset (1, 0) gives (0, -0.5), (2, -0.5), (2, 0.5), (0, 0.5).
        target[0] = new Vector2(o.X - half.X, o.Y - half.Y);
        target[1] = new Vector2(o.X + half.X, o.Y - half.Y);
        target[2] = new Vector2(o.X + half.X, o.Y + half.Y);
        target[3] = new Vector2(o.X - half.X, o.Y + half.Y);
    }
}
