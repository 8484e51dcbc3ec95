using System.Globalization;
using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// Reading shared by the authored JSON files (levels, pictures, block maps, sound bindings): a
/// designer's comments and trailing commas are allowed; a field of the wrong kind, or a number
/// outside its bounds, is a fault that names the field, what was expected and what was found.
/// </summary>
internal static class AuthoredJson
{
    /// <summary>The largest authored JSON file; the shipped ones are a few kilobytes.</summary>
    public const int MAX_BYTES = 4 * 1024 * 1024;

    /// <summary>Deeper nesting than any authored file needs is refused by the parser.</summary>
    public const int MAX_DEPTH = 32;

    public static JsonDocument Parse(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = MAX_DEPTH });
        }
        catch (JsonException e)
        {
            throw new AssetDataException(file, "is not valid JSON: " + e.Message);
        }
    }

    /// <summary>The file's text, read in bounded time: a regular file of at most <see cref="MAX_BYTES"/>.</summary>
    public static string ReadText(string path, string file)
    {
        try
        {
            return System.Text.Encoding.UTF8.GetString(AssetFileBytes.Read(path, MAX_BYTES, "JSON"));
        }
        catch (AssetDataException e)
        {
            throw new AssetDataException(file, e.Fault);
        }
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null (with a fault) when it is missing or is not one.</summary>
    public static int? Int(JsonElement owner, string name, string where, FaultList faults, int min, int max)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            faults.Add($"{where}: \"{name}\" is missing; it is a whole number from {min} to {max}");
            return null;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var i) && i >= min && i <= max)
        {
            return (int)i;
        }

        faults.Add($"{where}: \"{name}\" must be a whole number from {min} to {max}, not {Describe(value)}");
        return null;
    }

    /// <summary>A text; null (with a fault) when it is missing or is something else.</summary>
    public static string? Text(JsonElement owner, string name, string where, FaultList faults)
    {
        if (owner.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!;
        }

        faults.Add(owner.TryGetProperty(name, out value) ? $"{where}: \"{name}\" must be a text in double quotes, not {Describe(value)}" : $"{where}: \"{name}\" is missing; it is a text");
        return null;
    }

    /// <summary><c>true</c> or <c>false</c>; <paramref name="absent"/> when the field is not there, null (with a fault) when it is something else.</summary>
    public static bool? Flag(JsonElement owner, string name, string where, FaultList faults, bool absent)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return absent;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        faults.Add($"{where}: \"{name}\" must be true or false, not {Describe(value)}");
        return null;
    }

    /// <summary>A list of at most <paramref name="max"/> entries; null (with a fault) when it is missing, longer, or not a list.</summary>
    public static JsonElement? List(JsonElement owner, string name, string where, FaultList faults, int min, int max)
    {
        if (owner.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is var n && n >= min && n <= max)
        {
            return value;
        }

        faults.Add(value.ValueKind switch
        {
            JsonValueKind.Array => $"{where}: \"{name}\" has {value.GetArrayLength()} entries; it has {min} to {max}",
            JsonValueKind.Undefined => $"{where}: \"{name}\" is missing; it is a list of {min} to {max} entries",
            _ => $"{where}: \"{name}\" must be a list of {min} to {max} entries, not {Describe(value)}",
        });
        return null;
    }

    /// <summary>
    /// An asset name as the catalog knows it (a picture or a sound): a plain name, never a path,
    /// so a name in the data can only ever mean a file of the assets folder.
    /// </summary>
    public static bool IsAssetName(string name) =>
        name.Length is > 0 and <= 128 && !name.Contains("..", StringComparison.Ordinal) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>What a value is, for a fault message: the value itself when short, else its kind.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "the text " + Quote(value.GetString()!),
        JsonValueKind.Number => value.GetRawText().Length <= 24 ? value.GetRawText() : "a number of " + value.GetRawText().Length + " digits",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>A text quoted for a message, cut at 60 characters and with control characters shown by code.</summary>
    public static string Quote(string text)
    {
        var cut = text.Length <= 60 ? text : text[..60] + "…";
        return "\"" + string.Concat(cut.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString())) + "\"";
    }
}
