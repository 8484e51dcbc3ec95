namespace Downdraft.Platform;

/// <summary>Where a seeded generator stands: its seed and how many values it has drawn since.</summary>
public readonly record struct RandomState(int Seed, long Draws);
