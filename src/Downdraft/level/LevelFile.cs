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
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
            {
                throw new AssetDataException(file, "\"levels\" must be a list with at least one level");
            }

            var index = 0;
            foreach (var element in levels.EnumerateArray())
            {
                result.levels.Add(ReadEntry(element, index++, faults));
            }

            if (Int(root, "loopStart", "the file", faults) is { } loop)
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
        entry.level = Int(element, "level", where, faults) ?? 0;
        if (entry.level != index + 1)
        {
            // The HUD, the banner and the level-change blocks count levels by position; a number that
            // disagrees would show two different levels at once.
            faults.Add($"{where}: level {entry.level} must be its position in the list plus one, {index + 1}");
        }

        entry.stepsInLevel = Int(element, "stepsInLevel", where, faults) ?? 0;
        if (entry.stepsInLevel < 1)
        {
            faults.Add($"{where}: stepsInLevel {entry.stepsInLevel} must be at least 1");
        }

        entry.wallImageID = Int(element, "wallImageID", where, faults) ?? 0;
        if (element.TryGetProperty("backgroundColor", out var colour) && colour.ValueKind == JsonValueKind.String
            && RgbaColor.TryParseHex(colour.GetString()!, out var parsed))
        {
            entry.backgroundColor = parsed;
        }
        else
        {
            faults.Add($"{where}: backgroundColor must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }

        if (element.TryGetProperty("templates", out var templates) && templates.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in templates.EnumerateArray())
            {
                if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } name)
                {
                    entry.templates.Add(name);
                }
                else
                {
                    faults.Add($"{where}: every template is a file name");
                }
            }
        }

        if (entry.templates.Count < 2)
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

    private static int? Int(JsonElement element, string name, string where, FaultList faults)
    {
        if (element.TryGetProperty(name, out var value) && value.TryGetInt32(out var i))
        {
            return i;
        }

        faults.Add($"{where}: \"{name}\" must be a whole number");
        return null;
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
