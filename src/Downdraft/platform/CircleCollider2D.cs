using System.Numerics;

namespace Downdraft.Platform;

/// <summary>A circle; under a non-uniform scale it keeps its round shape and takes the larger of x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => radiusValue = RequireSize(value, "a circle collider's radius");
    }

    internal override bool IsCircle => true;

    internal override int LocalVertexCount => 0;

    internal override float LocalRadius => radiusValue;

    internal override void WriteLocalVertices(Span<Vector2> target)
    {
    }
}
