/*
 * Turns a bindings file into SoundConfig objects, in the order of its entries. A root that is not
 * a list, or one that is too long, throws at once; faults inside entries gather in one FaultList
 * while the loop moves on. That list is raised only after the loop, so a recorded fault means no
 * array is returned, not a shorter one. Clips are looked up through the caller's findClip.
 */
using System.Text.Json;
using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Sound;

/// <summary>
/// Reads the authored sound bindings: a JSON list of entries { "event", "clip", "enabled" }.
/// An unknown event, an enabled entry without a known clip, or a field of the wrong kind is a
/// fault naming the file, the entry and the field; every fault of the file is reported together.
/// </summary>
public static class SoundBindings
{
    public const int MAX_ENTRIES = 256;

    private static readonly string[] Fields = ["event", "clip", "enabled"];

    public static SoundConfig[] Load(string file, Func<string, AudioClip?> findClip)
    {
        using var doc = AuthoredJson.Parse(AuthoredJson.ReadText(file, file), file);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new AssetDataException(file, $"expected a list of bindings, not {AuthoredJson.Describe(doc.RootElement)}");
        }

        // Exactly 256 entries pass; 257 throw before any entry is read.
        if (doc.RootElement.GetArrayLength() > MAX_ENTRIES)
        {
            throw new AssetDataException(file, $"has {doc.RootElement.GetArrayLength()} bindings; at most {MAX_ENTRIES}");
        }

        var faults = new FaultList(file);
        var result = new List<SoundConfig>();
        var index = 0;
        foreach (var entry in doc.RootElement.EnumerateArray())
        {
            // Counted before any skip, so messages number entries from 1 by their place in the
            // file.
            index++;
            var where = $"entry {index}";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                faults.Add($"{where} must be an object {{ \"event\", \"clip\", \"enabled\" }}, not {AuthoredJson.Describe(entry)}");
                continue;
            }

            LevelFile.Unknown(entry, Fields, where, faults);
            var eventName = AuthoredJson.Text(entry, "event", where, faults);
            if (eventName is null)
            {
                continue;
            }

            // TryParse also accepts numbers: "0" would pass as the member with that value, so
            // int.TryParse refuses numeric text.
            if (!Enum.TryParse<SimpleEvent>(eventName, ignoreCase: false, out var simpleEvent) || !Enum.IsDefined(simpleEvent) || int.TryParse(eventName, out _))
            {
                faults.Add($"{where}: unknown event {AuthoredJson.Quote(eventName)}");
                continue;
            }

            where += $" ({eventName})";
            var enabled = AuthoredJson.Flag(entry, "enabled", where, faults, absent: true);
            // A missing clip becomes "", which a disabled entry may have; null means the field
            // could not be read, and the entry is skipped.
            var clipName = entry.TryGetProperty("clip", out _) ? AuthoredJson.Text(entry, "clip", where, faults) : "";
            if (enabled is null || clipName is null)
            {
                continue;
            }

            if (clipName.Length > 0 && !AuthoredJson.IsAssetName(clipName))
            {
                faults.Add($"{where}: clip {AuthoredJson.Quote(clipName)} is not a sound name; a sound is named as its file in audio/ without the extension, such as \"Hit\", never by a path");
                continue;
            }

            var clip = clipName.Length == 0 ? null : findClip(clipName);
            // Only enabled entries need a clip: a disabled one with an unknown name is kept with a
            // null audioClip.
            if (enabled.Value && clip is null)
            {
                faults.Add(clipName.Length == 0 ? $"{where} is enabled but names no clip" : $"{where}: unknown clip \"{clipName}\"");
                continue;
            }

            // Repeats are kept: two entries for one event give two configs.
            result.Add(new SoundConfig { simpleEvent = simpleEvent, audioClip = clip, enabled = enabled.Value });
        }

        faults.ThrowIfAny();
        return [.. result];
    }
}
