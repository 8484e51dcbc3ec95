/*
 * Puts unusable content at the settings path, opens FileSettings on the folder, then checks the
 * logged warning, the values that survive and the files left on disk. Loading happens while the
 * object is built, so a test arranges its files before it opens the settings. A fixed clock makes
 * the name of a set-aside file known in advance. Where a good backup exists, its values show that
 * recovery reached it; other tests cover a missing or damaged backup, repeated damage, saving
 * after recovery, and a path that holds no regular file or cannot be moved.
 */
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Tests.Settings;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// the other classes marked Static.
/// </summary>
[Collection("Static")]
public sealed class DamagedFileTests : SettingsTest
{
    /// <summary>
    /// Serves as the healthy backup. Its 12 and abc differ from what a missing key gives, so
    /// reading them back proves that the backup was loaded.
    /// </summary>
    private const string Good = """{"version":1,"values":{"highscore":{"int":12},"inst":{"text":"abc"}}}""";

    private string MainPath => Folder.Combine("settings.json");

    private string BackupPath => Folder.Combine("settings.json.bak");

    /// <summary>
    /// The stamp comes from the clock that Open passes in, giving
    /// settings.json.corrupt-20261223-103000. With a running clock the tests could not name this
    /// file.
    /// </summary>
    private string KeptPath => Folder.Combine("settings.json.corrupt-" + FixedClock.ChristmasStamp);

    /// <summary>
    /// Positions count from 1: the first 40 bytes of Good end inside the name int, before its
    /// closing quote, so the fault is at byte 41, one past the end. The range rows lie outside
    /// their type: 3000000000 exceeds int.MaxValue, 2147483647, and 1e39 exceeds float.MaxValue,
    /// about 3.4e38. The last row puts the six characters of an escape into the file; it names half
    /// of a surrogate pair, which is valid JSON syntax but not valid text.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        // file content, what the warning must say is wrong
        { "", "the file is empty" },
        { " \r\n\t", "the file is empty" },
        { Good[..40], "it is not valid JSON (line 1, byte 41)" },
        { Good + "}", "it is not valid JSON" },
        { "\u00ff\u0000\u0001garbage", "it is not valid JSON (line 1, byte 1)" },
        { "highscore=12", "it is not valid JSON" },
        { "[1,2]", "the top level is a JSON array, not an object" },
        { "\"text\"", "the top level is a JSON string, not an object" },
        { """{"values":{}}""", "it has no whole-number \"version\"" },
        { """{"version":"1","values":{}}""", "it has no whole-number \"version\"" },
        { """{"version":2,"values":{}}""", "it has version 2, and this game reads version 1" },
        { """{"version":1}""", "it has no \"values\" object" },
        { """{"version":1,"values":[]}""", "it has no \"values\" object" },
        { """{"version":1,"values":{"highscore":12}}""", "the value of \"highscore\" is not an object with exactly one of int, float or text" },
        { """{"version":1,"values":{"highscore":{}}}""", "the value of \"highscore\" is not an object with exactly one of int, float or text" },
        { """{"version":1,"values":{"highscore":{"int":1,"float":1}}}""", "the value of \"highscore\" is not an object with exactly one of int, float or text" },
        { """{"version":1,"values":{"highscore":{"int":"12"}}}""", "the int of \"highscore\" is not a whole number in the int range" },
        { """{"version":1,"values":{"highscore":{"int":12.5}}}""", "the int of \"highscore\" is not a whole number in the int range" },
        { """{"version":1,"values":{"highscore":{"int":3000000000}}}""", "the int of \"highscore\" is not a whole number in the int range" },
        { """{"version":1,"values":{"distance":{"float":true}}}""", "the float of \"distance\" is neither a number in the float range" },
        { """{"version":1,"values":{"distance":{"float":1e39}}}""", "the float of \"distance\" is neither a number in the float range" },
        { """{"version":1,"values":{"distance":{"float":"nan"}}}""", "the float of \"distance\" is neither a number in the float range" },
        { """{"version":1,"values":{"inst":{"text":5}}}""", "the text of \"inst\" is a JSON number, not a string" },
        { """{"version":1,"values":{"flag":{"bool":true}}}""", "the value of \"flag\" has the unknown kind \"bool\"" },
        { """{"version":1,"values":{"a":{"int":1},"a":{"int":2}}}""", "the key \"a\" appears twice" },
        { """{"version":1,"values":{"inst":{"text":"\ud800"}}}""", "it holds an escaped text that is not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_aside_and_the_backup_loaded(string content, string fault)
    {
        File.WriteAllText(BackupPath, Good);
        File.WriteAllText(MainPath, content);
        var bytes = File.ReadAllBytes(MainPath);

        var settings = Open();

        // Single also fails on a second warning, so the fault, the kept name and the use of the
        // backup must be told in one message.
        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains($"'{MainPath}' is damaged: {fault}", warning, StringComparison.Ordinal);
        Assert.Contains($"kept as '{Path.GetFileName(KeptPath)}'", warning, StringComparison.Ordinal);
        Assert.Contains("Loaded its backup 'settings.json.bak' instead.", warning, StringComparison.Ordinal);
        Assert.Equal(12, settings.GetInt("highscore"));
        Assert.Equal("abc", settings.GetString("inst"));
        Assert.Equal(bytes, File.ReadAllBytes(KeptPath));
        // The bad file was moved, not copied, and loading writes no replacement, so settings.json
        // stays absent until a save.
        Assert.False(File.Exists(MainPath));
    }

    /// <summary>
    /// These records are well formed; the file is refused because a key the game knows holds
    /// another kind, or a float that is not finite. No conversion is tried: the whole number -400
    /// does not pass as a float.
    /// </summary>
    public static TheoryData<string, string> WrongKinds => new()
    {
        // the damaged record, what the warning must say about it
        { "\"highscore\":{\"float\":500}", "\"highscore\" holds a float, and it must be an int" },
        { "\"highscore\":{\"text\":\"500\"}", "\"highscore\" holds a text, and it must be an int" },
        { "\"highscoreDistance\":{\"int\":-400}", "\"highscoreDistance\" holds an int, and it must be a float" },
        { "\"highscoreDistance\":{\"float\":\"NaN\"}", "\"highscoreDistance\" holds the float NaN, and it must be a finite number" },
        { "\"highscoreDistance\":{\"float\":\"-Infinity\"}", "\"highscoreDistance\" holds the float -Infinity, and it must be a finite number" },
        { "\"inst\":{\"int\":3}", "\"inst\" holds an int, and it must be a text" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_record_of_the_wrong_kind_damages_the_file_and_the_backup_is_loaded(string record, string fault)
    {
        File.WriteAllText(BackupPath, Good);
        // Doubled braces give one brace in an interpolated string, so the first row becomes
        // {"version":1,"values":{"highscore":{"float":500}}}.
        var content = $"{{\"version\":1,\"values\":{{{record}}}}}";
        File.WriteAllText(MainPath, content);

        // Kinds are checked against knownKinds, which Open leaves out, so the settings are built
        // directly here.
        var settings = new FileSettings(Folder.Path, FixedClock.Christmas, knownKinds: StoredRecordKinds.All);

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains($"is damaged: {fault}. It is kept as", warning, StringComparison.Ordinal);
        Assert.Equal(12, settings.GetInt("highscore"));
        Assert.Equal(content, File.ReadAllText(KeptPath));
    }

    /// <summary>
    /// The limits on kind and on NaN apply to known keys. The key other is not one of them, so its
    /// NaN loads from the main file and nothing is logged.
    /// </summary>
    [Fact]
    public void Keys_the_game_does_not_know_may_hold_any_kind_and_any_float()
    {
        File.WriteAllText(MainPath, """{"version":1,"values":{"other":{"float":"NaN"},"highscore":{"int":3}}}""");

        var settings = new FileSettings(Folder.Path, FixedClock.Christmas, knownKinds: StoredRecordKinds.All);

        Assert.Empty(Captured.Lines);
        Assert.True(float.IsNaN(settings.GetFloat("other")));
        Assert.Equal(3, settings.GetInt("highscore"));
    }

    [Fact]
    public void The_warning_names_the_file_the_fault_and_what_was_done()
    {
        File.WriteAllText(BackupPath, Good);
        File.WriteAllText(MainPath, "{\"version\":1,");

        Open();

        // Compares the whole message, so a change of wording anywhere in it shows up here. The
        // content is 13 bytes long, and the fault is reported at the last one, the comma.
        Assert.Equal(
            $"The settings file '{MainPath}' is damaged: it is not valid JSON (line 1, byte 13). "
            + $"It is kept as 'settings.json.corrupt-{FixedClock.ChristmasStamp}'. Loaded its backup 'settings.json.bak' instead.",
            Assert.Single(Captured.Lines).Text);
    }

    /// <summary>
    /// With nothing to fall back on, opening still succeeds with an empty store. The second row
    /// breaks off after a highscore of 1, and that 1 is not salvaged: a damaged file counts as a
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"highscore\":{\"int\":1")]
    [InlineData("not json at all")]
    public void Without_a_backup_play_starts_with_no_records(string content)
    {
        File.WriteAllText(MainPath, content);

        var settings = Open();

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.EndsWith("There is no backup. Play starts with no stored settings.", warning, StringComparison.Ordinal);
        Assert.False(settings.HasKey("highscore"));
        Assert.Equal(content, File.ReadAllText(KeptPath));
    }

    /// <summary>
    /// Both files are set aside under their own names, so neither replaces the other, yet a single
    /// warning reports the two faults.
    /// </summary>
    [Fact]
    public void A_damaged_backup_is_kept_aside_too()
    {
        File.WriteAllText(MainPath, "{");
        File.WriteAllText(BackupPath, "[]");

        var settings = Open();

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains("Its backup 'settings.json.bak' is damaged as well: the top level is a JSON array", warning, StringComparison.Ordinal);
        Assert.EndsWith("Play starts with no stored settings.", warning, StringComparison.Ordinal);
        Assert.False(settings.HasKey("highscore"));
        Assert.Equal("{", File.ReadAllText(KeptPath));
        Assert.Equal("[]", File.ReadAllText(Folder.Combine("settings.json.bak.corrupt-" + FixedClock.ChristmasStamp)));
    }

    [Fact]
    public void A_missing_main_file_with_a_damaged_backup_is_reported()
    {
        File.WriteAllText(BackupPath, "");

        var settings = Open();

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.StartsWith($"The settings file '{MainPath}' is missing. Its backup 'settings.json.bak' is damaged as well: the file is empty.", warning, StringComparison.Ordinal);
        Assert.False(settings.HasKey("highscore"));
        // An unusable backup is moved out of its place even when there was no main file to set
        // aside.
        Assert.False(File.Exists(BackupPath));
    }

    /// <summary>
    /// The clock stands still, so three openings want the same name. The first file gets the plain
    /// name, which counts as number one, and the next two get the suffixes -2 and -3.
    /// </summary>
    [Fact]
    public void An_earlier_kept_file_is_never_overwritten()
    {
        File.WriteAllText(MainPath, "first");
        Open();
        File.WriteAllText(MainPath, "second");
        Open();
        File.WriteAllText(MainPath, "third");
        Open();

        Assert.Equal("first", File.ReadAllText(KeptPath));
        Assert.Equal("second", File.ReadAllText(KeptPath + "-2"));
        Assert.Equal("third", File.ReadAllText(KeptPath + "-3"));
        Assert.Equal(3, Captured.TextsAt(LogLevel.Warning).Count());
    }

    [Fact]
    public void Saving_after_recovery_writes_a_good_file_and_leaves_the_kept_one()
    {
        File.WriteAllText(BackupPath, Good);
        File.WriteAllText(MainPath, "garbage");
        var settings = Open();
        // Changes one value and leaves inst alone: inst must reach the new file from the values
        // recovered from the backup, while highscore goes from 12 to 13.
        settings.SetInt("highscore", 13);

        settings.Save();
        // Drops the warning of the first opening, so the check below speaks for the second one
        // alone.
        Captured.Clear();
        var reopened = Open();

        Assert.Empty(Captured.Lines);
        Assert.Equal(13, reopened.GetInt("highscore"));
        Assert.Equal("abc", reopened.GetString("inst"));
        Assert.Equal("garbage", File.ReadAllText(KeptPath));
    }

    public static TheoryData<string> NotFiles => new() { "folder", "named pipe" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_other_than_a_file_in_its_place_is_set_aside_without_blocking_and_saves_go_on(string kind)
    {
        if (kind == "folder")
        {
            // The subfolder makes the folder non-empty, so it has to be moved together with its
            // content, which the check on KeptPath looks for.
            Directory.CreateDirectory(Path.Combine(MainPath, "inside"));
        }
        else if (!MakeFifo(MainPath))
        {
            Assert.Skip("mkfifo is not available here");
        }

        // Must be in place before the load below. That load runs on a pool thread with a time
        // limit, so a blocked Open fails the test after 20 seconds instead of hanging the run.
        File.WriteAllText(BackupPath, Good);

        // Opening a named pipe blocks until a writer comes: the load must not even try.
        var settings = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);
        settings.SetInt("highscore", 99);
        settings.Save();

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains($"'{MainPath}' is not a regular file: it is a {kind}.", warning, StringComparison.Ordinal);
        Assert.Contains($"kept as '{Path.GetFileName(KeptPath)}'", warning, StringComparison.Ordinal);
        // One check covers both kinds: the subfolder must exist for the folder and must not exist
        // for the pipe.
        Assert.Equal(kind == "folder", Directory.Exists(Path.Combine(KeptPath, "inside")));
        Assert.Equal(99, Open().GetInt("highscore"));
        // The backup still holds 12: settings.json had been moved away before the save, so there
        // was no earlier main file to become the backup.
        Assert.Equal(12, LoadAlone(BackupPath).GetInt("highscore"));
    }

    /// <summary>
    /// Renaming a file needs write permission on its folder, so setting it aside fails here. The
    /// store then refuses to write: values still change in memory, but Save leaves the disk as it
    /// is, because a new settings.json would destroy the damaged content that could not be kept
    /// elsewhere.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_written_over()
    {
        File.WriteAllText(MainPath, "{ damaged");
        File.WriteAllText(BackupPath, Good);
        using var readOnly = ReadOnlyFolder.Make(Folder.Path);

        var settings = Open();
        settings.SetInt("highscore", 99);
        settings.Save();
        settings.Save();

        // One warning: saves are not even tried, so no second one says they failed.
        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains("It could not be set aside (", warning, StringComparison.Ordinal);
        Assert.Contains("left untouched", warning, StringComparison.Ordinal);
        Assert.False(settings.Writable);
        Assert.Equal(99, settings.GetInt("highscore"));
        Assert.Equal("{ damaged", File.ReadAllText(MainPath));
        Assert.Equal(Good, File.ReadAllText(BackupPath));
    }

    private static bool MakeFifo(string path) => ExternalTool.Run("mkfifo", path).Done;

    private FileSettings Open() => new(Folder.Path, FixedClock.Christmas);
}
