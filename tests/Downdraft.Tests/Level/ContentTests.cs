/*
 * Checks the shipped levels for variety and for whether each block can be passed by timing. The
 * content is loaded once and shared, so tests must only read it. Blocks lists a level and template
 * number for each authored template, and BlockRhythm.Check reports on the hazards of each one. The
 * last theory feeds that check two deliberately bad maps, to show that it can fail.
 */
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Level.Rhythm;

namespace Downdraft.Tests.Level;

/// <summary>The authored levels as they ship: they load, they vary, and every block is passable by timing alone.</summary>
public sealed class ContentTests(ITestOutputHelper output) : LevelTest
{
    /// <summary>
    /// Loading waits until a test or the case list first asks for it, and the result is then
    /// reused. A sprite name missing from the catalogue gives null instead of a lookup.
    /// </summary>
    private static readonly Lazy<LevelContent> Shipped = new(() =>
    {
        var catalog = AssetCatalog.Open(AssetCatalog.FindRoot());
        return LevelContent.Load(catalog.PathOf("levels"), name => catalog.HasSprite(name) ? catalog.Sprite(name) : null, ShaftRig.StarBurst());
    });

    private static LevelList Levels => Shipped.Value.levels;

    /// <summary>
    /// The list grows with repeated levels when it is read past its end, so the authored part is
    /// cut out by count.
    /// </summary>
    private static IEnumerable<LevelData> Authored => Levels.Take(Levels.AuthoredCount);

    [Fact]
    public void The_shipped_levels_each_have_their_own_walls_colour_and_templates()
    {
        Assert.InRange(Levels.AuthoredCount, 6, 100);
        Assert.All(Authored, l => Assert.True(l.levelTemplates.Count >= 3, $"level {l.level} has {l.levelTemplates.Count} templates"));
        Assert.Equal(Levels.AuthoredCount, Authored.Select(l => l.backgroundColor).Distinct().Count());
        Assert.Equal(Levels.AuthoredCount, Authored.Select(l => l.wallImageID).Distinct().Count());
        // With equal counts, no wall picture that was loaded is left without a level.
        Assert.Equal(Shipped.Value.graphics.wallImages.Count, Authored.Select(l => l.wallImageID).Distinct().Count());

        // Longer levels later on.
        Assert.True(Authored.Zip(Authored.Skip(1)).All(p => p.First.stepsInLevel <= p.Second.stepsInLevel));
    }

    [Fact]
    public void The_shipped_blocks_use_every_kind_of_hazard()
    {
        // A hazard is named like "bar#object 3 'bar'", and the part before the # is its kind. A
        // name without a # would throw here. Inactive hazards are included.
        var kinds = Shipped.Value.templates.Values
            .SelectMany(t => t.GetComponentsInChildren<Hazard>(includeInactive: true))
            .Select(h => h.gameObject.name[..h.gameObject.name.IndexOf('#')])
            .Distinct();

        Assert.Equal(Enum.GetNames<HazardKind>().Order(), kinds.Order());
    }

    /// <summary>
    /// Levels count from 1 and templates from 0, hence the level - 1 when the pair is looked up.
    /// </summary>
    public static TheoryData<int, int> Blocks()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in Authored)
        {
            for (var t = 0; t < level.levelTemplates.Count; t++)
            {
                data.Add(level.level, t);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Every_hazard_crosses_the_column_and_leaves_it_and_the_block_is_passed_by_timing_from_any_moment(int level, int template)
    {
        var block = Levels[level - 1].levelTemplates[template];
        var report = BlockRhythm.Check(block, BlockRhythm.WindowFor(level));
        // Written before the assertions, so that a failing case still shows its full report.
        output.WriteLine(BlockRhythm.Describe(report));

        Assert.Empty(report.NeverInColumn);
        Assert.Empty(report.NeverOut);
        Assert.Empty(report.Failures);
    }

    [Fact]
    public void The_first_level_is_gentle_a_drop_has_twice_the_slack_anywhere_in_it()
    {
        foreach (var block in Levels[0].levelTemplates)
        {
            // Doubling the window demands twice the safe time for a drop that the first level
            // otherwise has to offer.
            var report = BlockRhythm.Check(block, 2 * BlockRhythm.WindowFor(1));
            Assert.True(report.Failures.Count == 0, BlockRhythm.Describe(report));
        }
    }

    /// <summary>
    /// The first row keeps the full path but moves too fast. The second has an ordinary speed, but
    /// its path is only 240 wide, from 420 to 660 around the middle at 540, so the bar never clears
    /// the column.
    /// </summary>
    [Theory]
    [InlineData(0.35, false, "no safe drop")]
    [InlineData(2.0, true, "never out of the column")]
    public void The_timing_check_catches_a_bar_too_quick_to_pass_and_one_that_never_leaves_the_column(double duration, bool narrowPath, string expected)
    {
        var map = MapJson.Valid();
        var bar = MapJson.Hazard(map);
        MapJson.SetProperty(bar, "duration", duration);
        if (narrowPath)
        {
            MapJson.SetProperty(bar, "start", 420);
            MapJson.SetProperty(bar, "end", 660);
        }

        var template = ShaftRig.Factory().Create(BlockLayout.FromMap(TiledMapReader.Read(map.ToJsonString(), "test.tmj")), "Test");
        var report = BlockRhythm.Check(template, BlockRhythm.WindowFor(5));

        Assert.Contains(expected, BlockRhythm.Describe(report), StringComparison.Ordinal);
        Assert.NotEmpty(report.Failures);
    }
}
