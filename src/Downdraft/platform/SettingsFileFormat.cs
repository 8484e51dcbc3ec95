/*
 * Turns a set of keyed int, float and string settings into indented JSON bytes and back. Write
 * sorts the records and tags each value with its kind; Read parses the bytes, checks the version,
 * then rebuilds each value from its tag. Reading is all or nothing: the first fault throws, and no
 * partial dictionary is returned. Both directions share the version and kind constants, so the two
 * sides must change together.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Downdraft.Platform;

/// <summary>
/// The settings file: <c>{"version":1,"values":{"key":{"int":12},"other":{"float":-3000.5},"name":{"text":"..."}}}</c>.
/// Each value carries its kind, so an int never comes back as a float. Faults come out as
/// <see cref="FormatException"/> with a message that says what is wrong.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>
    /// Read accepts only this exact number, so raising it makes files already written unreadable
    /// unless ReadRoot learns to take them too.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// These names are stored in the file; after a rename, existing values would be refused as an
    /// unknown kind.
    /// </summary>
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string TextKind = "text";

    // JSON has no NaN or infinities, so those floats are written as these strings.
    private static readonly string[] NonFiniteFloats = ["NaN", "Infinity", "-Infinity"];

    /// <summary>
    /// Keys must be unique: the writer does not check for repeats, and Read refuses a file that has
    /// them.
    /// </summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, object>> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so the bytes are taken only after this
        // block.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            // Sorted, so the same records always give the same file.
            foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                WriteValue(writer, value);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    public static Dictionary<string, object> Read(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new FormatException("the file is empty");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero; the message counts from one.
            throw new FormatException(
                $"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})", e);
        }

        // The document can be disposed on return because the result holds only numbers and strings
        // of its own, no JsonElement.
        using (document)
        {
            try
            {
                // JsonElement also throws InvalidOperationException when read as the wrong kind.
                // The methods below test ValueKind before each typed read, so that the catch does
                // not report a wrong kind as bad Unicode.
                return ReadRoot(document.RootElement);
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate escape in a key or text: it cannot become a .NET string as written.
                throw new FormatException("it holds an escaped text that is not valid Unicode");
            }
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case int i:
                writer.WriteNumber(IntKind, i);
                break;
            case float f when float.IsFinite(f):
                // Shortest text that reads back to the very same float.
                writer.WritePropertyName(FloatKind);
                // A whole float comes out without a decimal point, 12f as 12, so only the tag
                // tells it from an int on reading.
                writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case float f:
                writer.WriteString(FloatKind, f.ToString(CultureInfo.InvariantCulture));
                break;
            case string s:
                writer.WriteString(TextKind, s);
                break;
            default:
                throw new InvalidOperationException($"A stored setting cannot hold a {value.GetType().Name}.");
        }
    }

    private static Dictionary<string, object> ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the top level is a JSON {Describe(root.ValueKind)}, not an object");
        }

        // A number such as 1.5 or one past the int range fails TryGetInt32 and is reported like a
        // missing version.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number))
        {
            throw new FormatException("it has no whole-number \"version\"");
        }

        // Checked before the values, so a file of another version is reported as such and not as
        // malformed.
        if (number != Version)
        {
            throw new FormatException($"it has version {number}, and this game reads version {Version}");
        }

        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it has no \"values\" object");
        }

        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var entry in values.EnumerateObject())
        {
            // JsonDocument lets repeated property names through, so TryAdd catches them here. Keys
            // compare by ordinal: "Volume" and "volume" are two settings.
            if (!result.TryAdd(entry.Name, ReadValue(entry.Name, entry.Value)))
            {
                throw new FormatException($"the key \"{entry.Name}\" appears twice");
            }
        }

        return result;
    }

    private static object ReadValue(string key, JsonElement tagged)
    {
        // Anything but an object becomes an empty array, so a bare 12, {} and {"int":1,"float":2}
        // all fail the same length test.
        var parts = tagged.ValueKind == JsonValueKind.Object ? tagged.EnumerateObject().ToArray() : [];
        if (parts.Length != 1)
        {
            throw new FormatException($"the value of \"{key}\" is not an object with exactly one of int, float or text");
        }

        var (kind, value) = (parts[0].Name, parts[0].Value);
        // Arm order matters: the guarded arm takes a good value, and the bare arm of the same kind
        // then reports a bad one. {"int":12.5} fails TryGetInt32 and falls to the second arm.
        return kind switch
        {
            IntKind when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            IntKind => throw new FormatException($"the int of \"{key}\" is not a whole number in the int range"),
            FloatKind => ReadFloat(key, value),
            TextKind when value.ValueKind == JsonValueKind.String => value.GetString()!,
            TextKind => throw new FormatException($"the text of \"{key}\" is a JSON {Describe(value.ValueKind)}, not a string"),
            _ => throw new FormatException($"the value of \"{key}\" has the unknown kind \"{kind}\""),
        };
    }

    private static float ReadFloat(string key, JsonElement value)
    {
        // A number too large for a float, such as 1e39, can parse as infinity, so IsFinite refuses
        // it; infinity is accepted only in its string form.
        if (value.ValueKind == JsonValueKind.Number
            && float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
            && float.IsFinite(f))
        {
            return f;
        }

        // The exact list keeps out other spellings that float.Parse would accept, such as "nan".
        if (value.ValueKind == JsonValueKind.String && NonFiniteFloats.Contains(value.GetString()))
        {
            return float.Parse(value.GetString()!, CultureInfo.InvariantCulture);
        }

        throw new FormatException($"the float of \"{key}\" is neither a number in the float range nor \"NaN\", \"Infinity\" or \"-Infinity\"");
    }

    /// <summary>
    /// Names a JSON kind for the error messages; both booleans share one word, and an object falls
    /// to the last arm.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "object",
    };
}
