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

    private static void Edit(string path, string from, string to)
    {
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static void Cut(string path, double share) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length * share)]);

    // A PNG signature and a header whose checksum is wrong.
    private static readonly byte[] DamagedPng = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 4, 0, 0, 0, 4, 8, 6, 0, 0, 0, 1, 2, 3, 4];

    public static TheoryData<string, string, Action<string>, string> HostileAssets => new()
    {
        { "a truncated font", "fonts/Comfortaa-Bold.ttf", p => Cut(p, 0.45), "fonts/Comfortaa-Bold.ttf: font is cut short" },
        { "ten thousand nested groups", "art/egg.svg", p => File.WriteAllText(p, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 9 9\">" + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>"), "art/egg.svg: SVG elements are nested more than 64 deep" },
        { "a sound cut in its samples", "audio/Music.wav", p => Cut(p, 0.5), "audio/Music.wav: WAV is cut short" },
        { "a damaged PNG", "art/extra.png", p => File.WriteAllBytes(p, DamagedPng), "art/extra.png: PNG chunk IHDR is damaged" },
        { "a level without end", "levels/levels.json", p => Edit(p, "\"stepsInLevel\": 4", "\"stepsInLevel\": 1000000"), "levels/levels.json: levels[0]: \"stepsInLevel\" must be a whole number from 1 to 200, not 1000000" },
        { "a template from the device folder", "levels/levels.json", p => Edit(p, "\"blocks/l01_a.tmj\"", "\"../../../../../../dev/zero\""), "levels/levels.json: levels[0].templates[0]: \"../../../../../../dev/zero\" steps out of its folder" },
        { "an absolute template", "levels/levels.json", p => Edit(p, "\"blocks/l02_b.tmj\"", "\"/etc/passwd\""), "levels/levels.json: levels[1].templates[1]: \"/etc/passwd\" is an absolute path" },
        { "a width as text", "levels/blocks/l01_a.tmj", p => Edit(p, "\"width\": 27", "\"width\": \"27\""), "levels/blocks/l01_a.tmj: map: \"width\" must be a whole number from 1 to 4096, not the text \"27\"" },
        { "numbers for pictures", "levels/graphics.json", p => Edit(p, "\"wall_1\", ", "1, "), "levels/graphics.json: wallImages[0] must be a picture name in double quotes, not 1" },
        { "a switch as text", "sound/bindings.json", p => Edit(p, "\"clip\": \"Hit\", \"enabled\": true", "\"clip\": \"Hit\", \"enabled\": \"false\""), "sound/bindings.json: entry 1 (HAZARD_HIT): \"enabled\" must be true or false, not the text \"false\"" },
    };

    [Theory]
    [MemberData(nameof(HostileAssets))]
    public async Task A_hostile_asset_stops_the_run_before_the_window_naming_the_file_and_the_field(string fault, string file, Action<string> damage, string expected)
    {
        var assets = CopyAssets(file);
        damage(Path.Combine(assets, file));
        var script = temp.Write("s.txt", "quit\n");
        using var app = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", temp.File("data")], new Dictionary<string, string> { [AssetCatalog.RootVariable] = assets });

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Failure, $"{fault}: exit {code}, {errors}");
        var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("downdraft: ", StringComparison.Ordinal));
        Assert.True(line.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{line}\"");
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

    /// <summary>
    /// A copy of the assets for one test: links to everything but the folders on the way to
    /// <paramref name="changed"/>, whose files are copied (the game refuses a block map that
    /// leads out of its folder through a link) and whose other folders are linked.
    /// </summary>
    private string CopyAssets(string changed)
    {
        var source = AssetCatalog.FindRoot();
        var copy = temp.File("assets");
        var folder = Path.GetDirectoryName(changed)!;
        Link(source, copy, folder);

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
            else if (Directory.Exists(entry) && keepOpen.Length == 0)
            {
                // Under the changed file's folder: a copy, not a link, like the files beside it.
                Link(entry, target, "");
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                File.Copy(entry, target);
            }
        }
    }

    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    [GeneratedRegex("\"currentLevel\":(\\d+)")]
    private static partial Regex LevelIndex();
}
