/*
 * Checks how host preferences are read from and written to one JSON file when that file is
 * damaged, odd or already up to date. The tests put raw text in a temporary folder, or save
 * through HostPreferencesFile, then load with a new instance so that the values come from disk. A
 * callback collects the log lines, and their number is part of what is tested. Summary turns the
 * loaded preferences into a tuple for comparison with the defaults.
 */
using System.Text;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>Preferences files that are not ours: each gives one warning and the defaults, and the file is kept aside, not lost.</summary>
public sealed class HostPreferencesFileTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each row holds a label for the failure message and the raw file content. Some rows are valid
    /// JSON and must still be refused: 1e3 equals 1000 but is not written as a whole number, and
    /// the padded file is refused for its length alone.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "a string for a number", """{ "WindowX": "left" }""" },
        { "a number for a switch", """{ "Fullscreen": 1 }""" },
        { "a string for a switch", """{ "Muted": "false" }""" },
        { "an object for a volume", """{ "EffectsVolume": { "value": 1 } }""" },
        { "an array for the whole", "[1, 2]" },
        { "a text for the whole", "\"preferences\"" },
        { "a place past any int", """{ "WindowX": 99999999999999999999 }""" },
        { "a size with a fraction", """{ "WindowWidth": 1e3 }""" },
        { "a size past any double", """{ "WindowHeight": 1e400 }""" },
        { "a volume past any float", """{ "MusicVolume": 1e39 }""" },
        { "a volume below any float", """{ "EffectsVolume": -1e999 }""" },
        { "nesting deeper than any file of ours", "{ \"Extra\": " + new string('[', 5000) + new string(']', 5000) + " }" },
        { "cut short", """{ "WindowX": 10, "Win""" },
        { "not text", "\u0000\u00ff\u00fe garbage" },
        { "over a megabyte", "{ \"WindowX\": 10, \"Padding\": \"" + new string('x', 1_100_000) + "\" }" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_gives_one_warning_and_the_defaults_and_is_kept_aside(string what, string content)
    {
        var path = temp.Write("host-preferences.json", content);
        var lines = new List<(LogLevel Level, string Text)>();

        var prefs = new HostPreferencesFile(path, (level, text) => lines.Add((level, text))).Load();

        // Counts lines of any level, so an extra informational line would fail the test too.
        var warning = Assert.Single(lines);
        Assert.True(warning.Level == LogLevel.Warning, what);
        Assert.Contains(path, warning.Text);
        // Three spaces and "at" begin a .NET stack trace line, so the warning must be a message
        // and not a dumped exception.
        Assert.DoesNotContain("   at ", warning.Text);
        Assert.Equal(Defaults(), Summary(prefs));
        var kept = Assert.Single(Directory.GetFiles(temp.Path, "host-preferences.json.corrupt-*"));
        // Compares bytes, not text, so a copy that was decoded and written again with altered
        // characters or a byte order mark would fail.
        Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_hostile_file_with_a_good_backup_gives_the_backup()
    {
        var path = temp.File("host-preferences.json");
        var file = new HostPreferencesFile(path, (_, _) => { });
        file.Save(new HostPreferences { WindowWidth = 500, MusicVolume = 0.3f });
        // The second save differs from the first, which pushes the 500 and 0.3 file into the
        // backup. That is why the load below gives 500 and not 600.
        file.Save(new HostPreferences { WindowWidth = 600, MusicVolume = 0.4f });
        File.WriteAllText(path, """{ "WindowWidth": "wide" }""");
        var warnings = new List<string>();

        var prefs = new HostPreferencesFile(path, (_, text) => warnings.Add(text)).Load();

        Assert.Equal((500, 0.3f), (prefs.WindowWidth, prefs.MusicVolume));
        Assert.Contains("Loaded its backup", Assert.Single(warnings));
    }

    [Fact]
    public void Numbers_a_window_could_not_have_still_load_so_the_placement_can_keep_them_on_a_display()
    {
        var path = temp.Write("host-preferences.json", """{ "WindowX": -2147483648, "WindowWidth": 2147483647, "WindowHeight": 0, "EffectsVolume": 40, "MusicVolume": -3 }""");
        var warnings = new List<string>();

        var prefs = new HostPreferencesFile(path, (_, text) => warnings.Add(text)).Load();

        Assert.Empty(warnings);
        Assert.Equal((int.MinValue, int.MaxValue, 0), (prefs.WindowX, prefs.WindowWidth, prefs.WindowHeight));
        // Volumes are clamped to the range 0 to 1, so 40 becomes 1 and -3 becomes 0, while the
        // window numbers come through unchanged and without a warning.
        Assert.Equal((1f, 0f), (prefs.EffectsVolume, prefs.MusicVolume));
    }

    [Fact]
    public void A_save_that_would_write_what_the_file_holds_writes_nothing()
    {
        var path = temp.File("host-preferences.json");
        var file = new HostPreferencesFile(path, (_, _) => { });
        var prefs = new HostPreferences { WindowWidth = 500 };
        Assert.True(file.Save(prefs));
        var first = File.GetLastWriteTimeUtc(path);
        // Moves the file's time back an hour, so a rewrite would show even if both saves fell
        // within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(path, first.AddHours(-1));

        Assert.True(file.Save(prefs));
        Assert.Equal(first.AddHours(-1), File.GetLastWriteTimeUtc(path));
        // A skipped save must leave the backup alone too; otherwise saving twice would replace the
        // older good copy with a twin of the current one.
        Assert.False(File.Exists(path + ".bak"));

        // Changes the same object that was saved before, so the check for "nothing new" has to
        // compare values and not references.
        prefs.WindowWidth = 501;
        Assert.True(file.Save(prefs));
        Assert.Equal(501, new HostPreferencesFile(path, (_, _) => { }).Load().WindowWidth);
    }

    private static (int?, int?, int?, int?, bool, float, float, bool) Defaults() => Summary(new HostPreferences());

    /// <summary>
    /// A tuple compares by value, and a failed assertion prints the eight values. A property left
    /// out here is not compared by the tests above.
    /// </summary>
    private static (int?, int?, int?, int?, bool, float, float, bool) Summary(HostPreferences p) =>
        (p.WindowX, p.WindowY, p.WindowWidth, p.WindowHeight, p.Fullscreen, p.EffectsVolume, p.MusicVolume, p.Muted);
}
