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

    internal static float RequireSize(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be a finite number of at least 0");
        }

        return value;
    }
}
