namespace Downdraft.Platform;

/// <summary>The engine's shared random generator; seeded from the clock unless a run fixes the seed.</summary>
public sealed class EngineRandom(int seed)
{
    private CountingRandom random = new(seed);

    public int Seed => random.Seed;

    /// <summary>Where the generator stands, so a recorded round can start from the same place.</summary>
    public RandomState State => random.State;

    public void Reseed(int seed) => random = new CountingRandom(seed);

    /// <summary>Puts the generator where <paramref name="state"/> says.</summary>
    public void Restore(RandomState state) => random = CountingRandom.At(state);

    /// <summary>A uniform int from <paramref name="min"/> to <paramref name="max"/> − 1; min when they are equal.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)random.NextDouble());

    public float value => (float)random.NextDouble();
}
