using System.Text.Json;
using Downdraft.Platform;
using GameEventSystem;

namespace Sound;

/// <summary>
/// Reads the authored sound bindings: a JSON list of entries { "event", "clip", "enabled" }.
/// An unknown event, or an enabled entry without a known clip, is a fault naming the file and the entry.
/// </summary>
public static class SoundBindings
{
    public static SoundConfig[] Load(string file, Func<string, AudioClip?> findClip)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new AssetDataException(file, $"cannot be read as JSON: {e.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new AssetDataException(file, "expected a list of bindings");
            }

            var result = new List<SoundConfig>();
            var index = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                index++;
                var where = $"entry {index}";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw new AssetDataException(file, $"{where} is not an object");
                }

                var eventName = entry.TryGetProperty("event", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                if (!Enum.TryParse<SimpleEvent>(eventName, ignoreCase: false, out var simpleEvent) || !Enum.IsDefined(simpleEvent) || int.TryParse(eventName, out _))
                {
                    throw new AssetDataException(file, $"{where}: unknown event \"{eventName}\"");
                }

                where += $" ({eventName})";
                var enabled = !entry.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
                var clipName = entry.TryGetProperty("clip", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "";
                var clip = clipName.Length == 0 ? null : findClip(clipName);
                if (enabled && clip is null)
                {
                    throw new AssetDataException(file, clipName.Length == 0 ? $"{where} is enabled but names no clip" : $"{where}: unknown clip \"{clipName}\"");
                }

                result.Add(new SoundConfig { simpleEvent = simpleEvent, audioClip = clip, enabled = enabled });
            }

            return [.. result];
        }
    }
}
