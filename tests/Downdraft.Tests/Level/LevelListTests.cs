/*
 * Checks that a LevelList read past its authored levels repeats them from the loop start while the
 * level number keeps rising. Authored derives each level's values from its index, so a repeated
 * entry shows which level it was taken from.
 */
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Tests.Level;

public sealed class LevelListTests
{
    private static LevelList Authored(int count, int loopStart) =>
        new(Enumerable.Range(0, count).Select(i => new LevelData { level = i + 1, stepsInLevel = 10 + i, wallImageID = i, levelTemplates = [GameObject.CreateTemplate("t" + i)], backgroundColor = new RgbaColor(i / 10f, 0f, 0f) }), loopStart);

    /// <summary>
    /// The array gives the expected source for each index. With 4 levels and a loop start of 2,
    /// index 7 maps to 2 + (7 - 4) % 2 = 3.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 0, 1, 2, 3, 2, 3, 2, 3 })]
    [InlineData(4, 0, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    [InlineData(4, 3, new[] { 0, 1, 2, 3, 3, 3, 3, 3 })]
    [InlineData(1, 0, new[] { 0, 0, 0 })]
    public void Past_the_authored_levels_the_list_repeats_from_the_loop_start_and_keeps_counting(int authored, int loopStart, int[] sources)
    {
        var levels = Authored(authored, loopStart);

        for (var i = sources.Length - 1; i >= 0; i--)
        {
            // Read from the far end first: the list must grow every entry up to the one asked for.
            var entry = levels[i];
            Assert.Equal(i + 1, entry.level);
            Assert.Equal(10 + sources[i], entry.stepsInLevel);
            Assert.Equal(sources[i], entry.wallImageID);
            Assert.Same(levels[sources[i]].levelTemplates, entry.levelTemplates);
            Assert.Equal(levels[sources[i]].backgroundColor, entry.backgroundColor);
        }

        // The first read, at the highest index, grew the list to its full size; later reads must
        // add nothing.
        Assert.Equal(sources.Length, levels.Count);
        Assert.Same(levels[5 % sources.Length], levels.ensureLevel(5 % sources.Length));
    }

    /// <summary>
    /// The loop start has to be an existing index, from 0 to count - 1, so an empty list has no
    /// valid one.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void A_loop_start_outside_the_authored_levels_is_refused(int authored, int loopStart)
    {
        Assert.ThrowsAny<ArgumentException>(() => Authored(authored, loopStart));
    }
}
