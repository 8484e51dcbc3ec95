using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Placement of a scene object: y points up, units are the parent's local units (screen pixels at
/// the root). Rotation is about z only, in degrees, counter-clockwise. World values are cached and
/// checked against the parent chain on every read (each transform stamps its world values, and a
/// child remembers the parent and the stamp it was computed from), so nothing goes stale after a
/// re-parenting or a change anywhere above, and a read costs a walk up the chain without any maths.
/// </summary>
public sealed class Transform
{
    private Vector3 localPositionValue;
    private float localRotationValue;
    private Vector3 localScaleValue = Vector3.One;
    private long localVersion;

    // The cached world values and what they were computed from.
    private bool cached;
    private Transform? cachedParent;
    private long cachedParentStamp;
    private long cachedLocalVersion;
    private long stamp;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale;

    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public Transform? parent => gameObject.Parent?.transform;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            localVersion++;
        }
    }

    /// <summary>Local rotation about z in degrees.</summary>
    public float localRotationZ
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            localVersion++;
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            localVersion++;
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPosition;
        }

        set => localPosition = parent is not { } p ? value : p.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotationZ
    {
        get
        {
            Refresh();
            return worldRotation;
        }

        set => localRotationZ = value - (parent?.rotationZ ?? 0f);
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>Turns a point of this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return Place(local, worldPosition, worldRotation, worldScale);
    }

    /// <summary>Turns a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = position;
        var offset = world - origin;
        var unrotated = Rotate(new Vector2(offset.X, offset.Y), -rotationZ);
        var scale = lossyScale;
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(offset.Z, scale.Z));
    }

    /// <summary>
    /// Moves the object by a distance given in world units along its own axes, the way "move
    /// along its own up axis by n units" reads: rotation applies, the object's scale does not.
    /// </summary>
    public void TranslateSelf(Vector3 worldDistance)
    {
        var rotated = Rotate(new Vector2(worldDistance.X, worldDistance.Y), rotationZ);
        var target = position + new Vector3(rotated.X, rotated.Y, worldDistance.Z);
        position = target;
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    /// <summary>Brings the cached world values up to date with the local values and the parent chain.</summary>
    private void Refresh()
    {
        var p = parent;
        if (p is null)
        {
            if (cached && cachedParent is null && cachedLocalVersion == localVersion)
            {
                return;
            }

            worldPosition = localPositionValue;
            worldRotation = 0f + localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            p.Refresh();
            if (cached && ReferenceEquals(cachedParent, p) && cachedParentStamp == p.stamp && cachedLocalVersion == localVersion)
            {
                return;
            }

            worldPosition = Place(localPositionValue, p.worldPosition, p.worldRotation, p.worldScale);
            worldRotation = p.worldRotation + localRotationValue;
            worldScale = p.worldScale * localScaleValue;
        }

        cached = true;
        cachedParent = p;
        cachedParentStamp = p?.stamp ?? 0;
        cachedLocalVersion = localVersion;
        stamp++;
    }

    /// <summary>A local point of a space placed at <paramref name="origin"/>, turned and scaled as given, in the space above.</summary>
    private static Vector3 Place(Vector3 local, Vector3 origin, float degrees, Vector3 scale)
    {
        var scaled = local * scale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), degrees);
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + scaled.Z);
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
