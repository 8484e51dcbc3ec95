using System.Numerics;

namespace Downdraft.Level;

/// <summary>A wall rectangle in block coordinates: its centre and size.</summary>
public sealed record WallPlan(Vector2 centre, float width, float height);
