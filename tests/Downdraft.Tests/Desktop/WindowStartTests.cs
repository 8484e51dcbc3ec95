using System.Diagnostics;
using Downdraft.Desktop;
using Downdraft.Tests.Desktop.Faults;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// A window run's start, watched on a display of its own, where xev on the root window sees every
/// window that is mapped: the window is made while the authored data is still being checked, and
/// shown only once it passes, so a broken file stops the run before any window is seen. The run
/// with sound files is the proof that the watch sees a window when there is one.
/// </summary>
[Collection("Window")]
public sealed class WindowStartTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static TheoryData<string, string?, int, bool> Starts => new()
    {
        { "sound files", null, ExitCodes.Ok, true },
        { "a broken block map", "levels/blocks/l01_a.tmj", ExitCodes.Failure, false },
        { "a broken picture", "art/egg.svg", ExitCodes.Failure, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task A_broken_file_ends_the_run_with_its_line_before_the_window_is_ever_mapped(string name, string? broken, int exit, bool mapped)
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xvfb-run") && DesktopProcess.HasTool("xev"), "no xvfb-run or xev (x11-utils): nothing to watch the window's mapping with");
        using var run = new FaultRun();
        if (broken is not null)
        {
            File.WriteAllText(run.CopyAssets(broken), "{ not what it should be");
        }

        var (code, watched, errors) = await Watch(["--windowed", "--script", run.Write("s.txt", "wait 8\nquit\n"), "--data-dir", run.Data], run.Environment);

        Assert.True(code == exit, $"{name}: exit code {code}, not {exit}; its errors:\n{errors}");
        Assert.True(watched.Contains("CreateNotify", StringComparison.Ordinal), $"{name}: the watch saw no window made; it saw:\n{watched}");
        Assert.Equal(mapped, watched.Contains("MapNotify", StringComparison.Ordinal));
        if (broken is not null)
        {
            var said = Assert.Single(errors.Split('\n'), l => l.StartsWith("downdraft: ", StringComparison.Ordinal));
            Assert.Contains(broken + ": ", said, StringComparison.Ordinal);
        }
    }

    /// <summary>Runs the executable on a new virtual display with xev listening on its root window; returns the exit code, what xev saw, and the run's errors.</summary>
    private static async Task<(int Code, string Watched, string Errors)> Watch(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] wrapper = ["-a", "-s", "-screen 0 1280x2000x24", "sh", "-c", "xev -root -event substructure & sleep 0.2; \"$@\"; code=$?; kill $! 2>/dev/null; exit $code", "watch", "dotnet", DesktopProcess.Executable];
        foreach (var a in wrapper.Concat(args))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (key, value) in environment)
        {
            info.Environment[key] = value;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("xvfb-run did not start");
        var watched = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        return (process.ExitCode, await watched, await errors);
    }
}
