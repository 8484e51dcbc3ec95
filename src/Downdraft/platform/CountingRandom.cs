namespace Downdraft.Platform;

/// <summary>
/// A seeded generator that counts what it draws, so where it stands can be written down and
/// reached again: a generator made with the same seed that skips the same count goes on with the
/// same values. <see cref="Random"/>'s own state cannot be read, and a whole session's sequence
/// must stay one sequence, so a round in the middle of a session is found again by counting.
/// </summary>
public sealed class CountingRandom
{
    private readonly Random random;

    public CountingRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>Steps of the underlying sequence taken so far.</summary>
    public long Draws { get; private set; }

    public RandomState State => new(Seed, Draws);

    /// <summary>A generator standing where <paramref name="state"/> says: seeded, then moved on by its draws.</summary>
    public static CountingRandom At(RandomState state)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(state.Draws);
        var generator = new CountingRandom(state.Seed);
        for (var i = 0L; i < state.Draws; i++)
        {
            // Each NextDouble is one step of the seeded sequence.
            generator.random.NextDouble();
        }

        generator.Draws = state.Draws;
        return generator;
    }

    /// <summary>A uniform int from <paramref name="min"/> to <paramref name="max"/> − 1 (<paramref name="min"/> when equal; a step is taken either way).</summary>
    public int Next(int min, int max)
    {
        // A range wider than int.MaxValue takes two steps of the seeded sequence.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return random.Next(min, max);
    }

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble()
    {
        Draws++;
        return random.NextDouble();
    }
}
