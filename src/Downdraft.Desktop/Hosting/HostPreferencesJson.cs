using System.Text.Json.Serialization;

namespace Downdraft.Desktop.Hosting;

/// <summary>The preferences file's reader and writer, generated at build time: reflection-based JSON costs tens of milliseconds at start-up.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(HostPreferences))]
internal sealed partial class HostPreferencesJson : JsonSerializerContext
{
}
