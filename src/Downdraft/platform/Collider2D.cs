namespace Downdraft.Platform;

/// <summary>A 2D collider; the shapes and the contact rules live with the physics.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger { get; set; } = true;

    public int layer { get; set; }
}
