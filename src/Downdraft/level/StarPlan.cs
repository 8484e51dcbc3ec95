using System.Numerics;

namespace Downdraft.Level;

/// <summary>A star as authored in a block map, at its centre in block coordinates.</summary>
public sealed record StarPlan(string label, Vector2 position);
