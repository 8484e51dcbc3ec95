/*
 * Tests the random number helpers in Utils: the int and float draws from a shared generator, and
 * the form that takes its own seed. The shared generator and its clock are static, so the
 * constructor and Dispose reset them around each test. The "Static" collection also keeps xUnit
 * from running these tests alongside others of that collection. Most tests fix the seed first,
 * which makes their draws the same on each run.
 */
using Downdraft.Level;

namespace Downdraft.Tests.Level;

[Collection("Static")]
public sealed class UtilsTests : IDisposable
{
    public UtilsTests() => Utils.ResetForTests();

    public void Dispose() => Utils.ResetForTests();

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void Int_form_stays_within_min_and_max_minus_one_and_reaches_both(int min, int max)
    {
        Utils.Seed(11);
        var seen = new HashSet<int>();
        // The widest case, -5 to 5, has ten possible values, so 2000 draws leave practically no
        // chance of missing one.
        for (var i = 0; i < 2000; i++)
        {
            var v = Utils.getRandom(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Int_form_gives_min_when_the_bounds_are_equal_and_refuses_reversed_bounds()
    {
        // The upper bound is normally excluded, which would leave nothing to draw here; equal
        // bounds give that value instead of an error.
        Assert.Equal(4, Utils.getRandom(4, 4));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Utils.getRandom(5, 2));
        Assert.Contains("from 5 up to 2", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.2f, 2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(-1f, 1f)]
    public void Float_form_stays_within_the_bounds_and_spreads_over_them(float min, float max)
    {
        Utils.Seed(3);
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 2000; i++)
        {
            var v = Utils.getRandom(min, max);
            Assert.InRange(v, min, max);
            lowest = Math.Min(lowest, v);
            highest = Math.Max(highest, v);
        }

        var span = max - min;
        // The draws must come within 5% of the span of both ends: for 0.2 to 2 that means below
        // 0.29 and above 1.91.
        Assert.True(lowest < min + (span * 0.05f) && highest > max - (span * 0.05f), $"drawn values only covered {lowest}..{highest}");
    }

    [Fact]
    public void Float_form_is_min_plus_the_span_times_the_generators_next_value()
    {
        Utils.Seed(21);
        // A second generator with the same seed runs in step with the shared one, so each draw
        // must use up exactly one NextDouble.
        var reference = new Random(21);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(0.2f + (1.8f * (float)reference.NextDouble()), Utils.getRandom(0.2f, 2f));
        }
    }

    [Theory]
    [InlineData(0, 100, 42)]
    [InlineData(-10, 10, -7)]
    [InlineData(0, 2, 0)]
    public void Seeded_form_repeats_and_leaves_the_shared_generator_alone(int min, int max, int seed)
    {
        Utils.Seed(5);
        var first = Utils.getRandomWithSeed(min, max, seed);
        var shared = Utils.getRandom(0, 1_000_000);
        Assert.InRange(first, min, max - 1);
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(first, Utils.getRandomWithSeed(min, max, seed));
        }

        Assert.Equal(new Random(seed).Next(min, max), first);
        // Repeats the shared draw from the same seed, this time without a seeded call before it.
        // An equal value shows that the earlier seeded call took nothing from the shared
        // generator.
        Utils.Seed(5);
        Assert.Equal(shared, Utils.getRandom(0, 1_000_000));
    }

    [Fact]
    public void Seeded_form_differs_between_seeds()
    {
        var values = new HashSet<int>();
        for (var seed = 0; seed < 20; seed++)
        {
            values.Add(Utils.getRandomWithSeed(0, 1_000_000, seed));
        }

        // Leaves room for a few seeds to give the same value by chance.
        Assert.True(values.Count > 15);
    }

    [Fact]
    public void Shared_generator_is_seeded_on_first_use_with_the_low_32_bits_of_the_local_ticks()
    {
        // Ticks above 2^32 show that only the low half counts, and that a set high bit of it wraps.
        var now = new DateTime(0xF_8000_1234L + DateTime.MinValue.Ticks, DateTimeKind.Local);
        // The lambda reads the variable now at each call, so changing it below also moves the
        // clock.
        Utils.LocalNow = () => now;
        // The low half, 0x80001234, has its top bit set and becomes a negative int; the unchecked
        // cast allows that.
        var expected = new Random(unchecked((int)0x8000_1234L));
        Assert.Equal(expected.Next(0, 1_000_000), Utils.getRandom(0, 1_000_000));

        // Made once: a later clock does not reseed it.
        now = now.AddDays(3);
        Assert.Equal(expected.Next(0, 1_000_000), Utils.getRandom(0, 1_000_000));
    }

    [Fact]
    public void A_fixed_seed_makes_the_draws_repeat()
    {
        Utils.Seed(99);
        var a = new[] { Utils.getRandom(0, 1000), Utils.getRandom(0, 1000), Utils.getRandom(0, 1000) };
        Utils.Seed(99);
        var b = new[] { Utils.getRandom(0, 1000), Utils.getRandom(0, 1000), Utils.getRandom(0, 1000) };
        Assert.Equal(a, b);
    }
}
