using System.Text.Json;

namespace Downdraft.Platform;

/// <summary>
/// Opens a data file's bytes as a JSON object, the shape every file of ours has; anything else is
/// a <see cref="FormatException"/> saying what it is instead, so the caller can name the file.
/// </summary>
internal static class JsonObjectDocument
{
    public static JsonDocument Parse(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not JSON ({e.Message})");
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new FormatException("it is not a JSON object");
        }

        return document;
    }
}
