using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// Random helpers over one generator shared by the whole process. It is static on purpose:
/// blocks and tween components draw from it without holding a reference, and it lives on
/// across scene reloads. It is made on first use, seeded from the local date and time.
/// </summary>
public static class Utils
{
    private static CountingRandom? msRandomGenerator;

    /// <summary>The local date and time the generator is seeded from; the host hands it the engine clock's reading.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    private static CountingRandom Generator => msRandomGenerator ??= new CountingRandom(unchecked((int)LocalNow().Ticks));

    /// <summary>A uniform value from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the two are equal.</summary>
    public static int getRandom(int min, int max)
    {
        RequireOrdered(min, max);
        return Generator.Next(min, max);
    }

    /// <summary><paramref name="min"/> + (<paramref name="max"/> − <paramref name="min"/>) × u, u uniform in [0, 1).</summary>
    public static float getRandom(float min, float max) => min + ((max - min) * (float)Generator.NextDouble());

    /// <summary>The first value from <paramref name="min"/> to <paramref name="max"/> − 1 of a new generator seeded with <paramref name="seed"/>: always the same for the same arguments.</summary>
    public static int getRandomWithSeed(int min, int max, int seed)
    {
        RequireOrdered(min, max);
        return new Random(seed).Next(min, max);
    }

    /// <summary>Makes the shared generator afresh from a fixed seed: tests and runs started with a seed.</summary>
    internal static void Seed(int seed) => msRandomGenerator = new CountingRandom(seed);

    /// <summary>Where the shared generator stands; null before its first use.</summary>
    internal static RandomState? State => msRandomGenerator?.State;

    /// <summary>Puts the shared generator where <paramref name="state"/> says (null: not made yet, seeded on first use).</summary>
    internal static void Restore(RandomState? state) => msRandomGenerator = state is { } s ? CountingRandom.At(s) : null;

    /// <summary>Forgets the generator and the clock, so the next draw seeds again from the local time.</summary>
    internal static void ResetForTests()
    {
        msRandomGenerator = null;
        LocalNow = static () => DateTime.Now;
    }

    private static void RequireOrdered(int min, int max)
    {
        if (min > max)
        {
            throw new ArgumentOutOfRangeException(nameof(max), max, $"a random int from {min} up to {max} needs max to be at least min");
        }
    }
}
