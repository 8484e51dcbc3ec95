using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// <c>host-preferences.json</c> through the crash-safe writer: a kill at any moment leaves the
/// last whole save, a file that is not ours (over 1 MB, not JSON, wrong kinds of values, nested
/// past any depth the file has) is set aside with one warning and the backup or the defaults
/// are used, and a save that would write what the file already holds is skipped.
/// </summary>
public sealed class HostPreferencesFile
{
    /// <summary>The file is a few hundred bytes; anything over this is not a preferences file.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly CrashSafeFile file;
    private byte[]? written;

    public HostPreferencesFile(CrashSafeFile file)
    {
        this.file = file;
    }

    public HostPreferencesFile(string path, Action<LogLevel, string> report)
        : this(new CrashSafeFile(path, "host preferences", maxBytes: MaxBytes, report: report))
    {
    }

    public string Path => file.Path;

    public HostPreferences Load()
    {
        var prefs = file.Load(Parse) ?? new HostPreferences();
        prefs.EffectsVolume = Volume(prefs.EffectsVolume);
        prefs.MusicVolume = Volume(prefs.MusicVolume);
        return prefs;
    }

    /// <summary>Writes the preferences unless the file already holds exactly them; false when they did not reach the disk.</summary>
    public bool Save(HostPreferences prefs)
    {
        if (prefs.SavesNothing)
        {
            return false;
        }

        var bytes = JsonSerializer.SerializeToUtf8Bytes(prefs, HostPreferencesJson.Default.HostPreferences);
        if (written is not null && bytes.AsSpan().SequenceEqual(written))
        {
            return true;
        }

        if (!file.Save(bytes))
        {
            return false;
        }

        written = bytes;
        return true;
    }

    private static HostPreferences Parse(ReadOnlyMemory<byte> bytes)
    {
        var prefs = JsonSerializer.Deserialize(bytes.Span, HostPreferencesJson.Default.HostPreferences) ?? new HostPreferences();

        // The reader takes 1e39 as infinity: a number no volume can be is a file that is not ours.
        foreach (var (name, value) in new[] { (nameof(HostPreferences.EffectsVolume), prefs.EffectsVolume), (nameof(HostPreferences.MusicVolume), prefs.MusicVolume) })
        {
            if (!float.IsFinite(value))
            {
                throw new FormatException($"{name} is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a volume from 0 to 1");
            }
        }

        return prefs;
    }

    private static float Volume(float v) => Math.Clamp(v, 0f, 1f);
}
