/*
 * Writes a small levels folder to disk, runs the real LevelContent.Load on it, and checks what is
 * refused, warned about or accepted. A test takes a fresh Content and may change it in memory;
 * Load then writes its JSON, maps and links into a TempFolder and calls the loader. Each row of
 * Faults pairs one such change with the file and the message text the exception must carry. Block
 * templates are checked apart from this, without files: Template builds the objects in memory and
 * BlockTemplateFactory.Faults lists what is wrong with them.
 */
using System.Text.Json.Nodes;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Settings;

namespace Downdraft.Tests.Level;

/// <summary>
/// Level content with one fault is refused at start-up, naming the file and the fault. The
/// content starts valid: two levels of two block maps each, two wall pictures.
/// </summary>
public sealed class LoaderFaultTests : LevelTest
{
    /// <summary>
    /// The names the picture lookup knows at the start. Content copies them into a list of its own,
    /// so a row that removes a picture leaves the next row's names whole.
    /// </summary>
    private static readonly string[] Pictures = ["wall_1", "wall_2", "hazard_bar", "star", "banner"];

    /// <summary>
    /// The content before it is written, open to change. JSON nodes are mutable, so each test case
    /// makes its own instance; a shared one would carry a fault from one case into the next.
    /// </summary>
    public sealed class Content
    {
        /// <summary>
        /// Both levels use the same two maps in opposite order, which lets a test see whether a map
        /// is shared. With two levels the valid indexes are 0 and 1, so loopStart 1 is the highest
        /// allowed and 2 is already a fault.
        /// </summary>
        public JsonObject levels = (JsonObject)JsonNode.Parse("""
            { "loopStart": 1, "levels": [
              { "level": 1, "stepsInLevel": 3, "wallImageID": 0, "backgroundColor": "#336699", "templates": ["blocks/a.tmj", "blocks/b.tmj"] },
              { "level": 2, "stepsInLevel": 4, "wallImageID": 1, "backgroundColor": "#996633", "templates": ["blocks/b.tmj", "blocks/a.tmj"] } ] }
            """)!;

        /// <summary>
        /// Two pictures make 0 and 1 the valid values of wallImageID, and the two levels use one
        /// each.
        /// </summary>
        public JsonObject graphics = new() { ["wallImages"] = new JsonArray("wall_1", "wall_2") };

        /// <summary>
        /// The map a test may break. Load writes a.tmj from a new valid map, so a fault put in here
        /// must be reported against blocks/b.tmj.
        /// </summary>
        public JsonObject blockB = MapJson.Valid();

        public List<string> pictures = [.. Pictures];

        /// <summary>Links made in the levels folder, each to the temporary folder outside it.</summary>
        public List<string> linksOut = [];

        /// <summary>
        /// Takes the index in the list, not the level number: Level(0) is the entry with "level":
        /// 1. It returns the node inside the tree, so setting a field on it changes what Load
        /// writes.
        /// </summary>
        public JsonObject Level(int i) => (JsonObject)levels["levels"]![i]!;
    }

    /// <summary>
    /// Writes the content as it stands at the call, so changes have to be made before it. The
    /// caller owns the folder and disposes it after the load.
    /// </summary>
    private static LevelContent Load(Content c, TempFolder folder)
    {
        // Needed first: neither writing a file nor making a link creates a missing parent folder.
        Directory.CreateDirectory(folder.Combine("blocks"));
        File.WriteAllText(folder.Combine("levels.json"), c.levels.ToJsonString());
        File.WriteAllText(folder.Combine("graphics.json"), c.graphics.ToJsonString());
        File.WriteAllText(folder.Combine("blocks/a.tmj"), MapJson.Valid().ToJsonString());
        File.WriteAllText(folder.Combine("blocks/b.tmj"), c.blockB.ToJsonString());
        // A level can name such a link like any map file. Its own path lies inside the levels
        // folder and ends with .tmj, so only following the link shows that it leads outside.
        foreach (var link in c.linksOut)
        {
            File.CreateSymbolicLink(folder.Combine(link), Path.GetTempPath());
        }

        // The lookup answers null for a name not in the list, which is how a row makes a picture
        // unknown: it removes the name and leaves the JSON alone.
        return LevelContent.Load(folder.Path, name => c.pictures.Contains(name) ? new Sprite(name) : null, ShaftRig.StarBurst());
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change, the file relative to the levels
    /// folder, and a part of the expected fault. Indexes in the messages count from zero, so
    /// levels[1] is level 2. Some neighbouring rows reach different checks of one field:
    /// wallImageID -1 breaks the general range of 0 to 63, while 2 is within that range but past
    /// the two pictures listed, whose indexes end at 1.
    /// </summary>
    public static TheoryData<string, Action<Content>, string, string> Faults => new()
    {
        { "one template", c => c.Level(1)["templates"] = new JsonArray("blocks/a.tmj"), "levels.json", "levels[1]: has 1 block template(s); a level needs at least two" },
        { "wall out of range", c => c.Level(0)["wallImageID"] = 2, "levels.json", "levels[0]: wallImageID 2 is not an index of the 2 wall pictures of graphics.json (0 to 1)" },
        { "negative wall", c => c.Level(1)["wallImageID"] = -1, "levels.json", "levels[1]: \"wallImageID\" must be a whole number from 0 to 63, not -1" },
        { "level number off", c => c.Level(1)["level"] = 3, "levels.json", "levels[1]: level 3 must be its position in the list plus one, 2" },
        { "loop start past the end", c => c.levels["loopStart"] = 2, "levels.json", "loopStart 2 is not the index of a level (0 to 1)" },
        { "bad colour", c => c.Level(0)["backgroundColor"] = "blue", "levels.json", "levels[0]: backgroundColor must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "misspelt field", c => c.Level(0)["steps"] = 3, "levels.json", "levels[0]: unknown field \"steps\"" },
        { "no steps", c => c.Level(0)["stepsInLevel"] = 0, "levels.json", "levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not 0" },
        { "missing block file", c => c.Level(1)["templates"]![0] = "blocks/missing.tmj", "blocks/missing.tmj", "the file does not exist" },
        { "block without a star", c => MapJson.Objects(c.blockB, "stars").Clear(), "blocks/b.tmj", "layer 'stars' has no star; every block needs at least one" },
        { "unknown wall picture", c => c.graphics["wallImages"]![1] = "wall_99", "graphics.json", "wallImages[1]: unknown picture \"wall_99\"" },
        { "unknown hazard picture", c => c.pictures.Remove("hazard_bar"), "blocks/a.tmj", "object 3 'bar': unknown picture \"hazard_bar\"" },
        { "unknown banner picture", c => c.pictures.Remove("banner"), "levels.json", "unknown picture \"banner\"" },
        { "no wall pictures", c => c.graphics["wallImages"] = new JsonArray(), "graphics.json", "\"wallImages\" has 0 entries; it has 1 to 64" },
        { "a level without end", c => c.Level(0)["stepsInLevel"] = 1000000, "levels.json", "levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not 1000000" },
        { "steps as text", c => c.Level(0)["stepsInLevel"] = "3", "levels.json", "levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not the text \"3\"" },
        { "steps with a fraction", c => c.Level(0)["stepsInLevel"] = 2.5, "levels.json", "levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not 2.5" },
        { "a number for a level", c => c.levels["levels"]![1] = 7, "levels.json", "levels[1] is not an object" },
        { "an object for the levels", c => c.levels["levels"] = new JsonObject(), "levels.json", "the file: \"levels\" must be a list of 1 to 100 entries, not an object" },
        { "a text for the templates", c => c.Level(0)["templates"] = "blocks/a.tmj", "levels.json", "levels[0]: \"templates\" must be a list of block map file names, not the text \"blocks/a.tmj\"" },
        { "a number for a colour", c => c.Level(1)["backgroundColor"] = 5, "levels.json", "levels[1]: backgroundColor must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not 5" },
        { "no templates", c => c.Level(1).Remove("templates"), "levels.json", "levels[1]: \"templates\" is missing; it is a list of block map file names" },
        { "no levels", c => c.levels.Remove("levels"), "levels.json", "the file: \"levels\" is missing; it is a list of 1 to 100 entries" },
        { "a number for a template", c => c.Level(0)["templates"]![1] = 3, "levels.json", "levels[0]: templates[1] must be the file name of a block map, not 3" },
        { "a text for the loop start", c => c.levels["loopStart"] = "1", "levels.json", "the file: \"loopStart\" must be a whole number from 0 to 99, not the text \"1\"" },
        { "an absolute template", c => c.Level(0)["templates"]![0] = "/etc/passwd", "levels.json", "levels[0].templates[0]: \"/etc/passwd\" is an absolute path" },
        { "a template above the folder", c => c.Level(0)["templates"]![0] = "../../../../../../dev/zero", "levels.json", "levels[0].templates[0]: \"../../../../../../dev/zero\" steps out of its folder" },
        { "a template with a NUL", c => c.Level(1)["templates"]![1] = "blocks/a.tmj\u0000.png", "levels.json", "levels[1].templates[1]: \"blocks/a.tmj\\u0000.png\" holds a NUL" },
        { "a template with a backslash", c => c.Level(1)["templates"]![0] = "blocks\\b.tmj", "levels.json", "levels[1].templates[0]: \"blocks\\b.tmj\" uses a backslash" },
        { "a template that is not a map", c => c.Level(0)["templates"]![0] = "levels.json", "levels.json", "levels[0].templates[0]: \"levels.json\" does not end with .tmj" },
        { "a template linked outside", c => { c.linksOut.Add("blocks/c.tmj"); c.Level(0)["templates"]![0] = "blocks/c.tmj"; }, "levels.json", "levels[0].templates[0]: \"blocks/c.tmj\" leads outside its folder through a link" },
        { "a wall picture by path", c => c.graphics["wallImages"]![0] = "../art/wall_1", "graphics.json", "wallImages[0]: \"../art/wall_1\" is not a picture name" },
        { "a number for a wall picture", c => c.graphics["wallImages"]![1] = 2, "graphics.json", "wallImages[1] must be a picture name in double quotes, not 2" },
        { "a text for the wall pictures", c => c.graphics["wallImages"] = "wall_1", "graphics.json", "the file: \"wallImages\" must be a list of 1 to 64 entries, not the text \"wall_1\"" },
    };

    /// <summary>
    /// Runs once for each row of Faults. The change is applied before Load writes the files, so the
    /// loader meets the fault on disk as it would in real content.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_content_is_refused_naming_the_file_and_the_fault(string fault, Action<Content> breakIt, string file, string expected)
    {
        using var folder = new TempFolder();
        var content = new Content();
        breakIt(content);

        // Throws accepts this exact exception type only, so a parse or file error that escapes
        // unwrapped fails the row.
        var e = Assert.Throws<AssetDataException>(() => Load(content, folder));

        Assert.Equal("levels/" + file, e.File);
        // Looks for a part of the text, so a row can leave out the wording around its fault. The
        // row's name and the whole message are printed on a mismatch.
        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Message}\"");
    }

    /// <summary>
    /// The counterpart of the fault rows: it shows that the starting content loads, so a refusal
    /// there comes from the row's change.
    /// </summary>
    [Fact]
    public void Valid_content_loads_shares_a_map_used_twice_and_grows_past_its_end()
    {
        using var folder = new TempFolder();

        var loaded = Load(new Content(), folder);

        // Four template entries name only two files, so two templates are expected.
        Assert.Equal(2, loaded.templates.Count);
        // Both sides are blocks/a.tmj, first in one level and second in the other; they must be
        // one object, not two equal ones.
        Assert.Same(loaded.levels[0].levelTemplates[0], loaded.levels[1].levelTemplates[1]);
        // Index 4 lies past the two stored levels. The loop starts at index 1, the last entry, so
        // its 4 steps repeat while the number goes on counting: 4 + 1 = 5.
        Assert.Equal((5, 4), (loaded.levels[4].level, loaded.levels[4].stepsInLevel));
        Assert.Equal("wall_2", loaded.graphics.wallImages[1].name);
        Assert.NotNull(loaded.levelChangeBlock.GetComponent<LevelChangeBlock>());
    }

    /// <summary>
    /// The false case loads the untouched maps and guards against needless warnings; the true case
    /// moves the bar of b.tmj aside. Both must load, as a hazard out of reach is no reason to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_block_whose_hazard_never_meets_the_egg_loads_with_a_warning_naming_the_block(bool missing)
    {
        using var folder = new TempFolder();
        var content = new Content();
        if (missing)
        {
            // The bar is 300 wide and its start and end are places of its centre. With start 150
            // and the new end 280 it reaches from 150 - 150 = 0 to 280 + 150 = 430, left of the
            // column around x 540. The x of 100 puts its centre at 250, within that path.
            var bar = MapJson.Hazard(content.blockB);
            bar["x"] = 100;
            MapJson.SetProperty(bar, "end", 280);
        }

        Load(content, folder);

        var warnings = Captured.TextsAt(LogLevel.Warning).ToList();
        if (missing)
        {
            // Single also proves that a.tmj, whose bar still crosses the column, brings no warning
            // of its own.
            var warning = Assert.Single(warnings);
            Assert.StartsWith("levels/blocks/b.tmj: block 'b': object 3 'bar' (reaching x 0..430) never enters the egg's column", warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }
    }

    /// <summary>
    /// Rows hold a function and not a finished object, so each template is created inside its test,
    /// after the LevelTest constructor has reset the event bus and the log.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, string> TemplateFaults => new()
    {
        { "trigger too deep", () => Template(triggerUnder: "Parts"), "its Block trigger sits on 'Block/Parts/BlockTrigger', not on a direct child of the root" },
        { "trigger on the root", () => Template(triggerOnRoot: true), "not on a direct child of the root" },
        { "no star", () => Template(stars: 0), "has no collectable (star); every block needs at least one" },
        { "no trigger", () => Template(trigger: false), "has no Block trigger" },
    };

    /// <summary>
    /// Faults returns its findings as a list and does not throw. One matching entry is enough, so a
    /// template may have further faults listed beside the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(TemplateFaults))]
    public void A_block_template_the_shaft_cannot_use_is_named_with_its_fault(string fault, Func<GameObject> make, string expected)
    {
        var faults = BlockTemplateFactory.Faults(make());

        Assert.True(faults.Any(f => f.Contains(expected, StringComparison.Ordinal)), $"{fault}: {string.Join(" | ", faults)}");
    }

    /// <summary>
    /// With the defaults it gives one star and a trigger on a direct child of the root; each
    /// argument changes one of these. Without a trigger the two placement arguments have no effect,
    /// and triggerOnRoot wins over triggerUnder.
    /// </summary>
    private static GameObject Template(int stars = 1, bool trigger = true, string? triggerUnder = null, bool triggerOnRoot = false)
    {
        var root = GameObject.CreateTemplate("Block");
        var block = root.AddComponent<LevelBlock>();
        // The wall pictures and both walls are filled in for every row, so that rows differ only
        // in their stars and trigger.
        block.refs.wallGraphics = ShaftRig.Graphics;
        block.refs.leftWall = root.AddChild("LeftWall").AddComponent<Image>();
        block.refs.rightWall = root.AddChild("RightWall").AddComponent<Image>();
        // A star is both a child with a Collectable and an entry in refs.collectables; zero stars
        // leaves both out.
        for (var i = 0; i < stars; i++)
        {
            var star = root.AddChild("Star" + i);
            star.AddComponent<Collectable>();
            block.refs.collectables.Add(star);
        }

        if (trigger)
        {
            // Three places are possible: the root itself, a direct child, or one level deeper.
            // "Parts" gives the path Block/Parts/BlockTrigger that the first row expects in its
            // message.
            var holder = triggerOnRoot ? root : (triggerUnder is null ? root.AddChild("BlockTrigger") : root.AddChild(triggerUnder).AddChild("BlockTrigger"));
            holder.AddComponent<Block>();
            holder.AddComponent<BoxCollider2D>();
        }

        return root;
    }
}
