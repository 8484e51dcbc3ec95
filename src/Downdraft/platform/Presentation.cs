namespace Downdraft.Platform;

/// <summary>
/// What only changes the look of a frame, never a rule: the player's reduce-motion choice, the
/// offset and flash the renderer applies to the world layers, and a random generator of its own.
/// Cosmetic effects draw from <see cref="CosmeticRandom"/> so a seeded run builds the same shaft
/// and sends the same events whether they are on or off, or halved.
/// </summary>
public sealed class Presentation(int seed)
{
    // Any fixed mix keeps the cosmetic stream apart from the engine's while still following the run's seed.
    private const int CosmeticSeedMix = 0x2C1B3C6D;

    /// <summary>Fewer moving extras: no shake, flash or speed lines, a still background, half the burst particles.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Random numbers for decoration only; nothing that touches a rule may draw from it.</summary>
    public EngineRandom CosmeticRandom { get; } = new(seed ^ CosmeticSeedMix);

    /// <summary>Logical-pixel offset the renderer adds to the shaft, the egg and the effects (not the interface).</summary>
    public float WorldOffsetX { get; set; }

    /// <summary>Logical-pixel offset along y (up), as <see cref="WorldOffsetX"/>.</summary>
    public float WorldOffsetY { get; set; }

    /// <summary>Strength from 0 to 1 of the red flash at the screen's edges, drawn above the world and under the interface.</summary>
    public float EdgeFlash { get; set; }

    public void Reseed(int seed) => CosmeticRandom.Reseed(seed ^ CosmeticSeedMix);
}
