using System.Text.RegularExpressions;
using Downdraft.Desktop;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The real executable, headless, on a copy of the assets with one fault put in: each fault stops
/// the run at start-up with one line that names the file and the fault, no stack trace, exit 1;
/// and an autoplayed run plays into the shaft by itself.
/// </summary>
public partial class HeadlessProcessTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, string, string> Faults => new()
    {
        { "art/egg.svg", "written over", "art/egg.svg: not well-formed SVG" },
        { "art/egg.svg", "missing", "unknown picture \"egg\"" },
        { "levels/levels.json", "cut short", "levels/levels.json: is not valid JSON" },
        { "levels/blocks/l01_a.tmj", "written over", "levels/blocks/l01_a.tmj: is not valid JSON" },
        { "audio/ChuteClose.wav", "cut short", "audio/ChuteClose.wav: the fmt chunk is too short" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_broken_or_missing_asset_stops_the_run_naming_the_file_and_the_fault(string file, string fault, string expected)
    {
        var assets = CopyAssets(file);
        var target = Path.Combine(assets, file);
        switch (fault)
        {
            case "missing":
                File.Delete(target);
                break;
            case "cut short":
                File.WriteAllBytes(target, File.ReadAllBytes(target)[..20]);
                break;
            default:
                File.WriteAllText(target, "{ not what it should be");
                break;
        }

        var script = temp.Write("s.txt", "wait 8\nquit\n");
        using var app = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", temp.File("data")], new Dictionary<string, string> { [AssetCatalog.RootVariable] = assets });

        var (code, errors) = await app.Finish();

        Assert.Equal(ExitCodes.Failure, code);
        var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("downdraft: ", StringComparison.Ordinal));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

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
        var warning = Assert.Single(errors.Split('\n'), l => l.StartsWith("[warning]", StringComparison.Ordinal));
        Assert.Contains("settings.json", warning, StringComparison.Ordinal);
        var kept = Assert.Single(Directory.GetFiles(data, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(kept));

        // Play went on and saved good settings beside the kept file.
        Assert.Contains("\"version\"", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_assets_folder_that_is_not_there_is_named()
    {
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
        var script = temp.Write("s.txt", "wait 40\ndump Managers/Progression\nquit\n");
        using var app = DesktopProcess.Start(["--headless", "--autoplay", "--seed", "3", "--script", script, "--data-dir", temp.File("data")]);

        var dump = await app.NextLine();
        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        var level = int.Parse(LevelIndex().Match(dump).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(level >= 1, $"after 40 s the autopilot is still in level index {level}: {dump}");
        Assert.DoesNotContain("[warning]", errors, StringComparison.Ordinal);
    }

    /// <summary>A copy of the assets for one test: links to everything but the folders on the way to <paramref name="changed"/>, whose entries are linked one by one but for that file, copied.</summary>
    private string CopyAssets(string changed)
    {
        var source = AssetCatalog.FindRoot();
        var copy = temp.File("assets");
        var folder = Path.GetDirectoryName(changed)!;
        Link(source, copy, folder);

        // The link goes (deleting a link leaves what it points at), a copy of its own takes its place.
        File.Delete(Path.Combine(copy, changed));
        File.Copy(Path.Combine(source, changed), Path.Combine(copy, changed));
        return copy;
    }

    private static void Link(string source, string copy, string keepOpen)
    {
        Directory.CreateDirectory(copy);
        var first = keepOpen.Split('/', 2);
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(copy, name);
            if (name == first[0] && Directory.Exists(entry))
            {
                Link(entry, target, first.Length > 1 ? first[1] : "");
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.CreateSymbolicLink(target, entry);
            }
        }
    }

    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    [GeneratedRegex("\"currentLevel\":(\\d+)")]
    private static partial Regex LevelIndex();
}
