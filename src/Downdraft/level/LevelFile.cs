using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// The level list as authored in levels.json, before its block templates are made:
/// <code>
/// { "loopStart": 6,
///   "levels": [ { "level": 1, "stepsInLevel": 4, "wallImageID": 0, "backgroundColor": "#2E86C1",
///                 "templates": ["blocks/l01_a.tmj", "blocks/l01_b.tmj"] }, ... ] }
/// </code>
/// Template files are relative to the folder of levels.json. "loopStart" is the index of the
/// level the shaft goes back to after the last one.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Bounds of the authored numbers; the shaft past the authored levels repeats them.</summary>
    public const int MAX_LEVELS = 100;

    /// <summary>The longest level in blocks: a minute or two of falling, far past any shipped level.</summary>
    public const int MAX_STEPS_IN_LEVEL = 200;

    public const int MAX_TEMPLATES = 32;

    public int loopStart;

    public List<Entry> levels = [];

    public static LevelFile Read(string json, string file)
    {
        var faults = new FaultList(file);
        var result = new LevelFile();
        using (var document = AuthoredJson.Parse(json, file))
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AssetDataException(file, "expected an object with \"loopStart\" and \"levels\"");
            }

            Unknown(root, ["loopStart", "levels"], "the file", faults);
            if (AuthoredJson.List(root, "levels", "the file", faults, 1, MAX_LEVELS) is not { } levels)
            {
                faults.ThrowIfAny();
                return result;
            }

            var index = 0;
            foreach (var element in levels.EnumerateArray())
            {
                result.levels.Add(ReadEntry(element, index++, faults));
            }

            if (AuthoredJson.Int(root, "loopStart", "the file", faults, 0, MAX_LEVELS - 1) is { } loop)
            {
                if (loop < 0 || loop >= result.levels.Count)
                {
                    faults.Add($"loopStart {loop} is not the index of a level (0 to {result.levels.Count - 1})");
                }

                result.loopStart = loop;
            }
        }

        faults.ThrowIfAny();
        return result;
    }

    private static Entry ReadEntry(JsonElement element, int index, FaultList faults)
    {
        var where = $"levels[{index}]";
        var entry = new Entry();
        if (element.ValueKind != JsonValueKind.Object)
        {
            faults.Add($"{where} is not an object");
            return entry;
        }

        Unknown(element, ["level", "stepsInLevel", "wallImageID", "backgroundColor", "templates"], where, faults);
        entry.level = AuthoredJson.Int(element, "level", where, faults, 1, MAX_LEVELS) ?? index + 1;
        if (entry.level != index + 1)
        {
            // The HUD, the banner and the level-change blocks count levels by position; a number that
            // disagrees would show two different levels at once.
            faults.Add($"{where}: level {entry.level} must be its position in the list plus one, {index + 1}");
        }

        entry.stepsInLevel = AuthoredJson.Int(element, "stepsInLevel", where, faults, 1, MAX_STEPS_IN_LEVEL) ?? 1;
        entry.wallImageID = AuthoredJson.Int(element, "wallImageID", where, faults, 0, LevelContent.MAX_WALL_IMAGES - 1) ?? 0;
        if (element.TryGetProperty("backgroundColor", out var colour) && colour.ValueKind == JsonValueKind.String
            && RgbaColor.TryParseHex(colour.GetString()!, out var parsed))
        {
            entry.backgroundColor = parsed;
        }
        else
        {
            faults.Add($"{where}: backgroundColor must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {(element.TryGetProperty("backgroundColor", out _) ? AuthoredJson.Describe(colour) : "missing")}");
        }

        if (element.TryGetProperty("templates", out var templates) && templates.ValueKind == JsonValueKind.Array && templates.GetArrayLength() > MAX_TEMPLATES)
        {
            faults.Add($"{where}: \"templates\" lists {templates.GetArrayLength()} block maps; a level has at most {MAX_TEMPLATES}");
        }
        else if (templates.ValueKind == JsonValueKind.Array)
        {
            var t = 0;
            foreach (var template in templates.EnumerateArray())
            {
                if (template.ValueKind == JsonValueKind.String && template.GetString() is { Length: > 0 } name)
                {
                    entry.templates.Add(name);
                }
                else
                {
                    faults.Add($"{where}: templates[{t}] must be the file name of a block map, not {AuthoredJson.Describe(template)}");
                }

                t++;
            }
        }
        else
        {
            faults.Add(element.TryGetProperty("templates", out _)
                ? $"{where}: \"templates\" must be a list of block map file names, not {AuthoredJson.Describe(templates)}"
                : $"{where}: \"templates\" is missing; it is a list of block map file names");
        }

        if (entry.templates.Count < 2 && templates.ValueKind == JsonValueKind.Array && templates.GetArrayLength() <= MAX_TEMPLATES)
        {
            faults.Add($"{where}: has {entry.templates.Count} block template(s); a level needs at least two, since no block follows one made from the same template");
        }

        return entry;
    }

    internal static void Unknown(JsonElement element, string[] known, string where, FaultList faults)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                faults.Add($"{where}: unknown field \"{property.Name}\" (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>One level as authored: the fields of <see cref="LevelData"/> with template file names.</summary>
    public sealed class Entry
    {
        public int level;

        public int stepsInLevel;

        public int wallImageID;

        public RgbaColor backgroundColor;

        public List<string> templates = [];
    }
}
