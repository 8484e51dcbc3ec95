/*
 * Checks how TiledMapReader and BlockLayout judge a block map: faulty maps are refused with an
 * AssetDataException, hazards that never reach the egg's column are listed, and a valid map
 * becomes block coordinates. A test starts from the JSON tree of MapJson.Valid(), changes it,
 * turns it into text and passes that through Read and FromMap. The table rows hold the change as a
 * delegate, so a new case is one more row.
 */
using System.Text.Json.Nodes;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Tests.Level;

/// <summary>A block map with one fault is refused with a message that names the file, the object and the fault.</summary>
public sealed class BlockMapFaultTests
{
    /// <summary>
    /// Only a name given along with the JSON text, for messages to begin with. Inside this class it
    /// hides System.IO.File.
    /// </summary>
    private const string File = "blocks/test.tmj";

    /// <summary>
    /// Each row has a label, one change to a valid map and a part of the fault text to expect. The
    /// layers are walls, hazards and stars, in that order; the hazard is object 3 'bar', 300x60 px
    /// on a path from 150 to 930, and the star is object 4. Numbers in the texts follow from that:
    /// tiles are 40 px, so a height of 40 gives 1600 px, and a bar moved to x 900 has its centre at
    /// 900 + 150 = 1050. The rows for limits lie one past them: 33 hazards, 17 stars, 61 s.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "not orthogonal", m => m["orientation"] = "isometric", "map orientation is 'isometric'" },
        { "wrong size", m => m["height"] = 40, "the map is 1080x1600 px; a block is 1080x1920 px" },
        { "no stars layer", m => m["layers"]!.AsArray().RemoveAt(2), "has no object layer 'stars'" },
        { "unknown layer", m => m["layers"]!.AsArray().Add(new JsonObject { ["name"] = "decor", ["type"] = "objectgroup", ["objects"] = new JsonArray() }), "object layer 'decor' is not read" },
        { "id twice", m => MapJson.Star(m)["id"] = 3, "object 3 'star' in layer 'stars': the id is used twice" },
        { "wall missing", m => MapJson.Objects(m, "walls").RemoveAt(1), "needs one rectangle named 'left' and one named 'right'" },
        { "wall in the column", m => MapJson.Objects(m, "walls")[0]!["width"] = 500, "the walls close the egg's column" },
        { "no star", m => MapJson.Objects(m, "stars").Clear(), "layer 'stars' has no star" },
        { "star off the column", m => MapJson.Star(m)["x"] = 300, "object 4 'star' in layer 'stars': at map x 300, outside the egg's column" },
        { "unknown kind", m => MapJson.SetProperty(MapJson.Hazard(m), "kind", "saw", "string"), "object 3 'bar' in layer 'hazards': kind 'saw' is not one of bar, blade, arm, door, spikes, mine" },
        { "no motion", m => MapJson.SetProperty(MapJson.Hazard(m), "motion", null), "object 3 'bar' in layer 'hazards': has no 'motion'" },
        { "motion the kind cannot do", m => MapJson.SetProperty(MapJson.Hazard(m), "motion", "swing", "string"), "a bar does not swing" },
        { "no duration", m => MapJson.SetProperty(MapJson.Hazard(m), "duration", null), "object 3 'bar' in layer 'hazards': has no 'duration'" },
        { "duration not positive", m => MapJson.SetProperty(MapJson.Hazard(m), "duration", 0), "duration 0 s is out of range; a pass takes more than 0 s and at most 60 s" },
        { "duration as text", m => MapJson.SetProperty(MapJson.Hazard(m), "duration", "fast", "string"), "'duration' must be a number" },
        { "startPosition out of range", m => MapJson.SetProperty(MapJson.Hazard(m), "startPosition", 1.5), "startPosition 1.5 is out of range; it is a share of the pass from 0 to 1" },
        { "misspelt property", m => MapJson.SetProperty(MapJson.Hazard(m), "durtion", 1), "unknown property 'durtion'" },
        { "size on a pong", m => MapJson.SetProperty(MapJson.Hazard(m), "size", 100), "'size' is read only for spin" },
        { "does not move", m => MapJson.SetProperty(MapJson.Hazard(m), "end", 150), "start and end are both 150; the hazard would not move" },
        { "drawn off its path", m => MapJson.Hazard(m)["x"] = 900, "drawn with its centre at map x 1050, off its path 150..930" },
        { "a bar drawn round", m => MapJson.Hazard(m)["ellipse"] = true, "a bar that pongs is drawn as a rectangle" },
        { "rotated", m => MapJson.Hazard(m)["rotation"] = 30, "rotated in the map" },
        { "slide ends in sight", m => MapJson.SetProperty(MapJson.Hazard(m), "motion", "slide", "string"), "a slide must start and end hidden in or beyond a wall" },
        { "unknown ease", m => MapJson.SetProperty(MapJson.Hazard(m), "ease", "inOutSine", "string"), "ease 'inOutSine' is not one of Linear, InSine" },
        { "out of the block", m => MapJson.Hazard(m)["y"] = 1900, "reaches out of the block" },
        { "polygon", m => MapJson.Hazard(m)["polygon"] = new JsonArray(), "only rectangles, ellipses and points are read" },
        { "property of an unread type", m => MapJson.SetProperty(MapJson.Hazard(m), "kind", "#ff0000", "color"), "property 'kind' of type 'color' is not read" },
        { "id as text", m => MapJson.Star(m)["id"] = "3", "in layer 'stars': \"id\" must be a positive whole number, not the text \"3\"" },
        { "width as text", m => m["width"] = "27", "map: \"width\" must be a whole number from 1 to 4096, not the text \"27\"" },
        { "tiles without end", m => m["height"] = 2147483647, "map: \"height\" must be a whole number from 1 to 4096, not 2147483647" },
        { "numbers for objects", m => m["layers"]![1]!["objects"] = new JsonArray(1, 2), "layer 'hazards': objects[0] must be an object, not 1" },
        { "a number for a layer", m => m["layers"]!.AsArray().Add(7), "layers[3] must be a layer (an object), not 7" },
        { "an object for the layers", m => m["layers"] = new JsonObject(), "map: \"layers\" must be a list of 0 to 16 entries, not an object" },
        { "a text for a position", m => MapJson.Hazard(m)["x"] = "390", "object 3 'bar' in layer 'hazards': 'x' must be a number from -100000 to 100000, not the text \"390\"" },
        { "a position past any screen", m => MapJson.Hazard(m)["y"] = 1e300, "'y' must be a number from -100000 to 100000, not 1E+300" },
        { "a text for a flag", m => MapJson.Star(m)["point"] = "true", "\"point\" must be true or false, not the text \"true\"" },
        { "a number for the properties", m => MapJson.Hazard(m)["properties"] = 5, "\"properties\" must be a list of 0 to 32 entries, not 5" },
        { "a number for a property", m => MapJson.Hazard(m)["properties"]!.AsArray().Add(5), "a custom property must be an object with a name, a type and a value, not 5" },
        { "duration past the bound", m => MapJson.SetProperty(MapJson.Hazard(m), "duration", 61), "duration 61 s is out of range; a pass takes more than 0 s and at most 60 s" },
        { "a path off into the distance", m => MapJson.SetProperty(MapJson.Hazard(m), "end", 50000), "end at map x 50000 is out of range; a path lies from map x -1080 to 2160" },
        { "a hazard larger than the block", m => MapJson.Hazard(m)["width"] = 5000, "is 5000x60 px; a hazard's sides are at most 1920 px" },
        { "a property number past any screen", m => MapJson.SetProperty(MapJson.Hazard(m), "start", 1e9), "property 'start' of type 'float' is not read" },
        { "too many hazards", m => Repeat(MapJson.Objects(m, "hazards"), 33), "layer 'hazards' has 33 hazards; a block has at most 32" },
        { "too many stars", m => Repeat(MapJson.Objects(m, "stars"), 17), "layer 'stars' has 17 stars; a block has at most 16" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_map_is_refused_naming_the_file_and_the_fault(string fault, Action<JsonObject> breakIt, string expected)
    {
        // A new tree for each case, so one row's change cannot leak into the next.
        var map = MapJson.Valid();
        breakIt(map);

        // Both calls stand inside the assertion, as a fault may be found while reading the JSON or
        // while building the layout; either has to surface as the same exception type.
        var e = Assert.Throws<AssetDataException>(() => BlockLayout.FromMap(TiledMapReader.Read(map.ToJsonString(), File)));

        Assert.Equal(File, e.File);
        Assert.StartsWith(File + ": ", e.Message, StringComparison.Ordinal);
        // Looks for the expected part anywhere in the fault, so rows may leave out the object or
        // layer that precedes it. The label is in the message because the delegates do not tell
        // the rows apart.
        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }

    // Copies of the layer's first object, with ids of their own, until it holds count.
    private static void Repeat(JsonArray objects, int count)
    {
        // The ids start at 100, clear of those in the valid map; reused ids would add the "used
        // twice" fault to the one under test. Filling up from one object to 33 uses 100 to 131.
        for (var id = 100; objects.Count < count; id++)
        {
            // A JsonNode can have only one parent, so adding the same object again would throw;
            // each entry needs a clone of its own.
            var copy = objects[0]!.DeepClone();
            copy["id"] = id;
            objects.Add(copy);
        }
    }

    // An arm hanging from map x 200 near the left wall, swinging from -30 degrees to `to`.
    private static void Arm(JsonObject map, float height, float to)
    {
        // Rewrites the map's one hazard instead of adding another, so it keeps id 3 and the name
        // 'bar' that the column test looks for. With x 180 and width 40, its middle is at 200.
        var arm = MapJson.Hazard(map);
        (arm["x"], arm["y"], arm["width"], arm["height"]) = (180, 700, 40, height);
        MapJson.SetProperty(arm, "kind", "arm", "string");
        MapJson.SetProperty(arm, "motion", "swing", "string");
        MapJson.SetProperty(arm, "start", -30);
        MapJson.SetProperty(arm, "end", to);
        // A null value takes the property out, as the "no motion" row shows, so the arm is read
        // without an ease.
        MapJson.SetProperty(arm, "ease", null);
    }

    /// <summary>
    /// The flag says whether the hazard should be listed as missing the column. The bar is 300 px
    /// wide, so a path ending at 280 takes its right edge to 430, short of the column, and one
    /// ending at 300 takes it to 450, which counts as reaching it. Its x of 100 puts the drawn
    /// centre at 250, on both paths, so the map stays valid. A 400 px arm hanging at 200 reaches
    /// about 200 + 400 x sin 30 = 400 at 30 degrees, but about 594 at 80.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, bool> ColumnCases => new()
    {
        { "a bar across the column", _ => { }, false },
        { "a bar whose path stops short of the column", m => { MapJson.Hazard(m)["x"] = 100; MapJson.SetProperty(MapJson.Hazard(m), "end", 280); }, true },
        { "a bar whose edge just reaches the column", m => { MapJson.Hazard(m)["x"] = 100; MapJson.SetProperty(MapJson.Hazard(m), "end", 300); }, false },
        { "a short arm swinging by the wall", m => Arm(m, 200, 30), true },
        { "a long arm swinging far into the column", m => Arm(m, 400, 80), false },
        { "a long arm swinging only a little", m => Arm(m, 400, 30), true },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void A_hazard_whose_motion_never_enters_the_egg_s_column_is_named(string hazard, Action<JsonObject> change, bool named)
    {
        var map = MapJson.Valid();
        change(map);

        // Missing the column is not a fault: FromMap has to accept the map, and the hazards come
        // back as a list of texts.
        var misses = BlockLayout.FromMap(TiledMapReader.Read(map.ToJsonString(), File)).HazardsOutsideColumn();

        // The map has one hazard, so the list holds one entry or none; the texts are joined into
        // the message to show what was named.
        Assert.True(named == (misses.Count == 1), $"{hazard}: {string.Join("; ", misses)}");
        Assert.All(misses, m => Assert.StartsWith("object 3 'bar'", m, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fault_of_a_map_is_reported_at_once()
    {
        var map = MapJson.Valid();
        // Two independent faults in different layers. The check for exactly "2 faults:" also means
        // that neither may set off a further one, such as a complaint about the motion of the
        // unknown kind.
        MapJson.Star(map)["x"] = 100;
        MapJson.SetProperty(MapJson.Hazard(map), "kind", "saw", "string");

        var e = Assert.Throws<AssetDataException>(() => BlockLayout.FromMap(TiledMapReader.Read(map.ToJsonString(), File)));

        Assert.Contains("2 faults:", e.Fault, StringComparison.Ordinal);
        Assert.Contains("object 4 'star'", e.Fault, StringComparison.Ordinal);
        Assert.Contains("kind 'saw'", e.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_JSON_is_refused_with_the_parser_s_position()
    {
        // The text breaks off after a comma, so the parse itself fails and Read throws before
        // there is a map to lay out.
        var e = Assert.Throws<AssetDataException>(() => TiledMapReader.Read("{ \"type\": \"map\", ", File));

        Assert.StartsWith(File + ": is not valid JSON", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_map_becomes_block_coordinates_centred_on_the_column()
    {
        var layout = BlockLayout.FromMap(TiledMapReader.Read(MapJson.Valid().ToJsonString(), File));

        var bar = Assert.Single(layout.hazards);
        Assert.Equal((HazardKind.bar, HazardMotion.pong), (bar.kind, bar.motion));
        // Block x 0 is the middle of the map, 1080 / 2 = 540: the bar, 300 px wide, lies there
        // from 390 to 690 on the map.
        Assert.Equal(new System.Numerics.Vector2(0f, 30f), bar.centre);
        // The path's start and end stay in map x and are not shifted to the centre like the
        // positions.
        Assert.Equal((2f, 150f, 930f, "InOutSine"), (bar.duration, bar.start, bar.end, bar.ease.ToString()));
        Assert.Equal(new System.Numerics.Vector2(0f, 560f), Assert.Single(layout.stars).position);
        // Centre -480 is map x 60, so with its width of 120 the wall covers map x 0 to 120 over
        // the block's full height.
        Assert.Equal(new WallPlan(new System.Numerics.Vector2(-480f, 0f), 120f, 1920f), layout.leftWall);
    }
}
