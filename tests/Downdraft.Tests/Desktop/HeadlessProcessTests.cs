/*
 * Starts the built executable as a separate process with a script and a data folder inside a temp
 * folder, waits for it to end, and judges it by exit code, error output and the files it leaves.
 * Each test has its own temp folder, deleted in Dispose after the process has been disposed of by
 * its using declaration. The scripts end with quit, which is what lets Finish return.
 */
using System.Text.RegularExpressions;
using Downdraft.Desktop;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The real executable, headless: a damaged settings file is kept aside while play goes on, a
/// missing assets folder is named, and an autoplayed run plays into the shaft by itself. Faults
/// of single files are rows of the fault table (<see cref="Faults.ExecutableFaultTests"/>).
/// </summary>
public partial class HeadlessProcessTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Three kinds of damage: an empty file, JSON cut off in the middle of a record, and text that
    /// is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"highscore\":{\"int\":1")]
    [InlineData("\u0000\u0001 not settings")]
    public async Task A_damaged_settings_file_is_kept_aside_and_the_game_plays_on_from_defaults(string content)
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), content);
        var script = temp.Write("s.txt", "wait 10\nquit\n");
        using var app = DesktopProcess.Start(["--headless", "--autoplay", "--script", script, "--data-dir", data]);

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        // Exactly one warning: the damage is reported once, and playing on from defaults brings no
        // further one.
        var warning = Assert.Single(errors.Split('\n'), l => l.StartsWith("[warning]", StringComparison.Ordinal));
        Assert.Contains("settings.json", warning, StringComparison.Ordinal);
        var kept = Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
        // The kept file must hold the damaged text unchanged, even when that text is empty.
        Assert.Equal(content, File.ReadAllText(kept));

        // Play went on and saved good settings beside the kept file.
        Assert.Contains("\"version\"", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_assets_folder_that_is_not_there_is_named()
    {
        // Only a path, never created; the environment variable passed below points the executable
        // at it.
        var missing = temp.File("no-assets");
        var script = temp.Write("s.txt", "quit\n");
        using var app = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", temp.File("data")], new Dictionary<string, string> { [AssetCatalog.RootVariable] = missing });

        var (code, errors) = await app.Finish();

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"downdraft: {missing}: the assets folder named by {AssetCatalog.RootVariable} does not exist", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_autoplayed_headless_run_plays_into_the_shaft_by_itself()
    {
        // The fixed seed goes with the 40 s wait: both decide how far the autopilot gets, so
        // changing either can change the level reached.
        var script = temp.Write("s.txt", "wait 40\ndump Managers/Progression\nquit\n");
        using var app = DesktopProcess.Start(["--headless", "--autoplay", "--seed", "3", "--script", script, "--data-dir", temp.File("data")]);

        // The script prints the dump before it quits, so the line is awaited before the end of the
        // process.
        var dump = await app.NextLine();
        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        // If the dump holds no currentLevel, the group is empty and int.Parse throws, so a changed
        // dump format fails the test too.
        var level = int.Parse(LevelIndex().Match(dump).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Levels count from zero, so an index of 1 means that the first level was left behind.
        Assert.True(level >= 1, $"after 40 s the autopilot is still in level index {level}: {dump}");
        Assert.DoesNotContain("[warning]", errors, StringComparison.Ordinal);
    }

    [GeneratedRegex("\"currentLevel\":(\\d+)")]
    private static partial Regex LevelIndex();
}
