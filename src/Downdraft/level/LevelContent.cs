using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>The shaft's authored content, loaded and checked: the levels, the wall pictures and the level-change block.</summary>
public sealed class LevelContent(LevelList levels, LevelGraphics graphics, GameObject levelChangeBlock, IReadOnlyDictionary<string, GameObject> templates)
{
    public const string LEVELS_FILE = "levels.json";
    public const string GRAPHICS_FILE = "graphics.json";

    public const int MAX_WALL_IMAGES = 64;

    /// <summary>For <c>Progression.refs.levels</c>; it grows past the authored levels on demand.</summary>
    public LevelList levels { get; } = levels;

    /// <summary>For every <see cref="LevelBlock"/>; the templates already hold it.</summary>
    public LevelGraphics graphics { get; } = graphics;

    /// <summary>For <c>LevelGenerator.levelChangeBlock</c>.</summary>
    public GameObject levelChangeBlock { get; } = levelChangeBlock;

    /// <summary>Every block template by its file name as levels.json gives it; a file used by several levels is made once.</summary>
    public IReadOnlyDictionary<string, GameObject> templates { get; } = templates;

    /// <summary>
    /// Loads levels.json, graphics.json and the block maps they name from <paramref name="folder"/>.
    /// Any fault throws <see cref="AssetDataException"/> naming the file (as <paramref name="shownAs"/>
    /// plus the file's name) and what is wrong.
    /// </summary>
    public static LevelContent Load(string folder, Func<string, Sprite?> sprites, GameObject starParticleTemplate, string shownAs = "levels")
    {
        string Shown(string name) => shownAs + "/" + name;
        var graphics = LoadGraphics(Path.Combine(folder, GRAPHICS_FILE), Shown(GRAPHICS_FILE), sprites);
        var levelsFile = Shown(LEVELS_FILE);
        var authored = LevelFile.Read(AuthoredJson.ReadText(Path.Combine(folder, LEVELS_FILE), levelsFile), levelsFile);
        var factory = new BlockTemplateFactory(sprites, graphics, starParticleTemplate);
        var templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var faults = new FaultList(levelsFile);
        var levels = new List<LevelData>();
        for (var i = 0; i < authored.levels.Count; i++)
        {
            var entry = authored.levels[i];
            if (entry.wallImageID < 0 || entry.wallImageID >= graphics.wallImages.Count)
            {
                faults.Add($"levels[{i}]: wallImageID {entry.wallImageID} is not an index of the {graphics.wallImages.Count} wall pictures of {GRAPHICS_FILE} (0 to {graphics.wallImages.Count - 1})");
            }

            var data = new LevelData { level = entry.level, stepsInLevel = entry.stepsInLevel, wallImageID = entry.wallImageID, backgroundColor = entry.backgroundColor };
            for (var t = 0; t < entry.templates.Count; t++)
            {
                var file = entry.templates[t];
                if (!templates.TryGetValue(file, out var template))
                {
                    var path = AuthoredPath.Resolve(folder, file, levelsFile, $"levels[{i}].templates[{t}]", ".tmj");
                    template = MakeTemplate(path, file, Shown(file), factory);
                    templates[file] = template;
                }

                data.levelTemplates.Add(template);
            }

            levels.Add(data);
        }

        faults.ThrowIfAny();
        return new LevelContent(new LevelList(levels, authored.loopStart), graphics, factory.CreateLevelChangeBlock(levelsFile), templates);
    }

    private static GameObject MakeTemplate(string path, string file, string shown, BlockTemplateFactory factory)
    {
        var map = TiledMapReader.ReadFile(path, shown);
        var layout = BlockLayout.FromMap(map);
        if (layout.HazardsOutsideColumn() is { Count: > 0 } misses)
        {
            // Not a fault: a block may frame the path with pieces that never reach it. But a
            // hazard that cannot touch the egg is most often a slip of the level author's.
            Log.Warning($"{shown}: block '{Path.GetFileNameWithoutExtension(file)}': {string.Join("; ", misses)} {(misses.Count == 1 ? "never enters" : "never enter")} the egg's column (map x {BlockLayout.BLOCK_WIDTH / 2 - BlockLayout.EGG_HALF_WIDTH}..{BlockLayout.BLOCK_WIDTH / 2 + BlockLayout.EGG_HALF_WIDTH}), so they can never hit it");
        }

        var template = factory.Create(layout, Path.GetFileNameWithoutExtension(file));
        var faults = new FaultList(shown);
        foreach (var fault in BlockTemplateFactory.Faults(template))
        {
            faults.Add(fault);
        }

        faults.ThrowIfAny();
        return template;
    }

    /// <summary>graphics.json: <c>{ "wallImages": ["wall_1", "wall_2", ...] }</c>, picture names in the asset catalog.</summary>
    private static LevelGraphics LoadGraphics(string path, string shown, Func<string, Sprite?> sprites)
    {
        var faults = new FaultList(shown);
        var graphics = new LevelGraphics();
        using (var document = AuthoredJson.Parse(AuthoredJson.ReadText(path, shown), shown))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AssetDataException(shown, "expected { \"wallImages\": [ picture names ] } with at least one picture");
            }

            LevelFile.Unknown(root, ["wallImages"], "the file", faults);
            var walls = AuthoredJson.List(root, "wallImages", "the file", faults, 1, MAX_WALL_IMAGES);
            var index = 0;
            foreach (var wall in walls is { } list ? list.EnumerateArray().ToArray() : [])
            {
                var where = $"wallImages[{index++}]";
                if (wall.ValueKind != JsonValueKind.String)
                {
                    faults.Add($"{where} must be a picture name in double quotes, not {AuthoredJson.Describe(wall)}");
                }
                else if (!AuthoredJson.IsAssetName(wall.GetString()!))
                {
                    faults.Add($"{where}: {AuthoredJson.Quote(wall.GetString()!)} is not a picture name; a picture is named as its file in art/ without the extension, such as \"wall_1\", never by a path");
                }
                else if (sprites(wall.GetString()!) is { } sprite)
                {
                    graphics.wallImages.Add(sprite);
                }
                else
                {
                    faults.Add($"{where}: unknown picture \"{wall.GetString()}\"");
                }
            }
        }

        faults.ThrowIfAny();
        return graphics;
    }
}
