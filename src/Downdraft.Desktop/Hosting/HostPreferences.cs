using System.Text.Json.Serialization;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The host's own preferences (window placement, volumes, mute), kept in a file of their own
/// beside the game's stored settings, which stay the game's alone.
/// </summary>
public sealed class HostPreferences
{
    public const string FileName = "host-preferences.json";

    /// <summary>Window position and client size in screen points; null until a window has been closed once.</summary>
    public int? WindowX { get; set; }

    public int? WindowY { get; set; }

    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public bool Fullscreen { get; set; }

    public float EffectsVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    /// <summary>True when this process must not write the data folder (another copy holds it): saves do nothing.</summary>
    [JsonIgnore]
    public bool SavesNothing { get; set; }

    /// <summary>The keys that hold the finger, by slot, named as the engine names them; null for the defaults.</summary>
    public List<string>? FingerKeys { get; set; }

    public bool ReduceMotion { get; set; }

    /// <summary>
    /// Reads the file once; see <see cref="HostPreferencesFile"/> for what a bad file gives. A
    /// process that may not write the folder reads without setting a bad file aside.
    /// </summary>
    public static HostPreferences Load(string path, Action<string> warn, bool readOnly = false)
    {
        var prefs = new HostPreferencesFile(new CrashSafeFile(path, "host preferences", readOnly, HostPreferencesFile.MaxBytes, Warnings(warn))).Load();
        if (prefs.FingerKeys is { } keys && ParseFingerKeys(keys) is null)
        {
            warn($"{path}: the finger keys [{string.Join(", ", keys)}] are not {Platform.FingerKeyRules.Defaults.Count} keys that may hold the finger; using Space and Up");
            prefs.FingerKeys = null;
        }

        return prefs;
    }

    /// <summary>The stored finger keys, or null when they are not one bindable key a slot.</summary>
    public static Platform.Key[]? ParseFingerKeys(IReadOnlyList<string> names)
    {
        if (names.Count != Platform.FingerKeyRules.Defaults.Count)
        {
            return null;
        }

        var keys = new Platform.Key[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            if (!Enum.TryParse(names[i], ignoreCase: false, out keys[i]) || !Enum.IsDefined(keys[i]) || Platform.FingerKeyRules.IsReserved(keys[i]))
            {
                return null;
            }
        }

        return keys;
    }

    /// <summary>Writes the file once, crash-safe; a failure is warned about and play goes on.</summary>
    public void Save(string path, Action<string> warn) => new HostPreferencesFile(path, Warnings(warn)).Save(this);

    private static Action<LogLevel, string> Warnings(Action<string> warn) => (level, text) =>
    {
        if (level != LogLevel.Information)
        {
            warn(text);
        }
    };
}
