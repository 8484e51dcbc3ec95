using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// One live particle as a renderer draws it. Position, velocity and size are in the local space
/// and units of the effect's object (turn them into world space with its transform); rotation in
/// degrees counter-clockwise.
/// </summary>
public struct Particle
{
    internal Vector2 pos;
    internal Vector2 vel;
    internal float rot;
    internal float spin;
    internal float baseSize;
    internal float currentSize;
    internal RgbaColor baseColor;
    internal RgbaColor currentColor;
    internal float ageSeconds;
    internal float lifeSeconds;

    public readonly Vector2 position => pos;

    public readonly Vector2 velocity => vel;

    public readonly float rotation => rot;

    public readonly float angularVelocity => spin;

    public readonly float size => currentSize;

    public readonly RgbaColor color => currentColor;

    /// <summary>Seconds since it was emitted.</summary>
    public readonly float age => ageSeconds;

    public readonly float lifetime => lifeSeconds;

    /// <summary>How far through its life it is, 0 at birth to 1 at death.</summary>
    public readonly float normalizedAge => lifeSeconds > 0f ? ageSeconds / lifeSeconds : 1f;
}
