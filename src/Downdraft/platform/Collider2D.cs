using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// A 2D collider on a scene object. It takes part in contacts while it is enabled and its object
/// is active: it registers with the engine's <see cref="Physics2D"/> then and leaves when it stops.
/// Its shape is given in the object's local units and follows the object's world position, z
/// rotation and scale. Which layers meet is the physics' collision matrix.
/// </summary>
public abstract class Collider2D : Component
{
    private int layerValue;

    // Step data the physics writes; value fields only, so an instanced copy carries nothing stale.
    internal long registrationSeq;
    internal int rank;
    internal float minX;
    internal float minY;
    internal float maxX;
    internal float maxY;
    internal Vector2 circleCentre;
    internal float circleRadius;
    internal int vertexStart;
    internal int vertexCount;

    /// <summary>Triggers report contacts; two colliders that are both solid report nothing.</summary>
    public bool isTrigger { get; set; } = true;

    /// <summary>Layer 0 to 31; see <see cref="Physics2D.SetLayerCollision"/>.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if ((uint)value >= Physics2D.LayerCount)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a collider's layer must be 0 to {Physics2D.LayerCount - 1}");
            }

            layerValue = value;
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 offset { get; set; }

    internal abstract bool IsCircle { get; }

    /// <summary>Corners of a polygon shape in local units; 0 for a circle.</summary>
    internal abstract int LocalVertexCount { get; }

    internal bool IsRegistered => registrationSeq != 0;

    /// <summary>Writes the polygon's corners in local units, offset included.</summary>
    internal abstract void WriteLocalVertices(Span<Vector2> target);

    /// <summary>The circle's radius in local units.</summary>
    internal virtual float LocalRadius => 0f;

    /// <summary>
    /// The shape in world units as its object stands now: for a circle 0, with its centre and
    /// radius; otherwise the number of corners written to <paramref name="corners"/> (which must
    /// hold <see cref="LocalVertexCount"/>). The bounds come with either.
    /// </summary>
    internal int WriteWorldShape(Span<Vector2> corners, out Vector2 centre, out float radius, out Vector2 min, out Vector2 max)
    {
        var t = transform;
        var origin3 = t.position;
        var origin = new Vector2(origin3.X, origin3.Y);
        var scale3 = t.lossyScale;
        var scale = new Vector2(scale3.X, scale3.Y);
        var radians = t.rotationZ * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        if (IsCircle)
        {
            centre = ToWorld(offset, origin, scale, sin, cos);
            radius = LocalRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            min = new Vector2(centre.X - radius, centre.Y - radius);
            max = new Vector2(centre.X + radius, centre.Y + radius);
            return 0;
        }

        var n = LocalVertexCount;
        var span = corners[..n];
        WriteLocalVertices(span);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (var k = 0; k < n; k++)
        {
            var w = ToWorld(span[k], origin, scale, sin, cos);
            span[k] = w;
            minX = MathF.Min(minX, w.X);
            maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }

        centre = default;
        radius = 0f;
        min = new Vector2(minX, minY);
        max = new Vector2(maxX, maxY);
        return n;
    }

    /// <summary>Throws when the shape cannot take part in contacts.</summary>
    internal virtual void Validate()
    {
    }

    protected sealed override void Awake()
    {
        // A copy of a running collider must not believe it is already registered.
        registrationSeq = 0;
    }

    protected sealed override void OnEnable() => Engine.Physics.Register(this);

    protected sealed override void OnDisable() => Engine.Physics.Unregister(this);

    private static Vector2 ToWorld(Vector2 local, Vector2 origin, Vector2 scale, float sin, float cos)
    {
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        return new Vector2(origin.X + (x * cos) - (y * sin), origin.Y + (x * sin) + (y * cos));
    }

    internal static float RequireSize(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be a finite number of at least 0");
        }

        return value;
    }
}
