/*
 * Checks that a generator's State is enough to carry on its sequence of values, both for
 * CountingRandom through At and for EngineRandom through Restore. It also holds CountingRandom to
 * the exact values System.Random gives for the same seed. Draw turns a letter into one kind of
 * draw, so a string such as "idw" stands for a sequence of mixed draws.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class CountingRandomTests
{
    /// <summary>Draws of every kind the game makes, including a range so wide it takes two steps.</summary>
    public static TheoryData<string> Mixes => new() { "i", "d", "w", "idwidw", "wwwd", "iiiiiiiiii", "" };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void A_generator_made_at_a_state_goes_on_with_the_same_values(string drawsBefore)
    {
        var original = new CountingRandom(20261224);
        foreach (var kind in drawsBefore)
        {
            Draw(original, kind);
        }

        var resumed = CountingRandom.At(original.State);

        Assert.Equal(original.State, resumed.State);
        // Both generators advance together here, so a state that is off by one step shows up in
        // these draws even if the first values happened to agree.
        foreach (var kind in "iwdidwwi")
        {
            Assert.Equal(Draw(original, kind), Draw(resumed, kind));
        }
    }

    [Fact]
    public void It_draws_what_the_plain_seeded_generator_draws()
    {
        // Seeded runs keep the shaft they had before the generators counted their draws.
        var plain = new Random(42);
        var counting = new CountingRandom(42);
        for (var i = 0; i < 50; i++)
        {
            // The draws are interleaved, so a call that used up a different number of steps than
            // Random does would also upset the calls after it.
            Assert.Equal(plain.Next(0, 7), counting.Next(0, 7));
            Assert.Equal(plain.NextDouble(), counting.NextDouble());
            Assert.Equal(plain.Next(int.MinValue, int.MaxValue), counting.Next(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void The_engines_generator_restored_to_a_state_repeats_the_values_drawn_from_there()
    {
        var engine = new EngineRandom(9);
        // These draws move the generator away from its seed; without them, a Restore that only
        // seeded it again would pass.
        engine.Range(0, 10);
        engine.Range(0f, 1f);
        var state = engine.State;
        var expected = new[] { engine.Range(0, 1000), engine.Range(0, 1000), (int)(engine.value * 1000) };

        engine.Restore(state);

        // Array elements are evaluated left to right, so both arrays draw in the same order.
        Assert.Equal(expected, new[] { engine.Range(0, 1000), engine.Range(0, 1000), (int)(engine.value * 1000) });
    }

    private static double Draw(CountingRandom random, char kind) => kind switch
    {
        'i' => random.Next(3, 17),
        'w' => random.Next(int.MinValue, int.MaxValue),
        _ => random.NextDouble(),
    };
}
