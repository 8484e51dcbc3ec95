using Downdraft.Desktop;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// What a window run prints to the terminal it was started from: warnings and errors only, and
/// never the sound library's probe chatter, unless asked for everything. The log file keeps it all.
/// </summary>
[Collection("Window")]
public class ConsoleTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task Every_log_begins_with_the_version_the_program_prints_and_a_headless_run_prints_every_line()
    {
        var data = temp.File("data");
        var script = temp.Write("s.txt", "await GAME_INITIALIZED 20\nquit\n");
        using var version = DesktopProcess.Start(["--version"]);
        var printed = await version.NextLine();
        using var app = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", data]);

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Matches(@"^downdraft [0-9]+\.[0-9]+\.[0-9]+", printed);
        var first = File.ReadLines(Path.Combine(data, LogFile.FileName)).First();
        Assert.Contains($"[info] {printed} (", first);
        Assert.Contains("[info] ", errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_window_run_prints_only_warnings_and_errors_unless_verbose(bool verbose)
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var data = temp.File("data");
        var script = temp.Write("s.txt", "await GAME_INITIALIZED 20\nwait 1\nquit\n");
        // The default driver list, so the sound library probes ALSA as on a player's machine.
        using var app = DesktopProcess.Start(["--windowed", "--script", script, "--data-dir", data, .. verbose ? ["--verbose"] : Array.Empty<string>()],
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "" });

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("[ALSOFT]", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(data, LogFile.FileName));
        // The first line names the version, for the file alone; the rest are the run's own.
        Assert.Contains("[info] downdraft ", log[0]);
        var infoInLog = log.Skip(1).Count(l => l.Contains("[info]", StringComparison.Ordinal));
        Assert.True(infoInLog > 0, "the log file holds no information lines");
        if (verbose)
        {
            Assert.Equal(infoInLog, lines.Count(l => l.StartsWith("[info]", StringComparison.Ordinal)));
        }
        else
        {
            Assert.All(lines, l => Assert.Matches(@"^\[(warning|error)\] ", l));
        }
    }
}
