using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// Placement of a scene object: y points up, units are the parent's local units (screen pixels at
/// the root). Rotation is about z only, in degrees, counter-clockwise. World values are derived
/// from the parent chain on every read, so nothing can go stale after a re-parenting.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner)
    {
        gameObject = owner;
    }

    public GameObject gameObject { get; }

    public Transform? parent => gameObject.Parent?.transform;

    public Vector3 localPosition { get; set; }

    /// <summary>Local rotation about z in degrees.</summary>
    public float localRotationZ { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotationZ
    {
        get => (parent?.rotationZ ?? 0f) + localRotationZ;
        set => localRotationZ = value - (parent?.rotationZ ?? 0f);
    }

    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    /// <summary>Turns a point of this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * lossyScale;
        var rotated = Rotate(new Vector2(scaled.X, scaled.Y), rotationZ);
        var origin = position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + scaled.Z);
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
