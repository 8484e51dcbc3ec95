using System.Diagnostics;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The real executable (Downdraft.Desktop.dll, built beside the tests) run as its own process, its
/// standard output read line by line so a test can wait for what a script prints.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process process;
    private readonly Task<string> errors;

    private DesktopProcess(Process process)
    {
        this.process = process;
        errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Downdraft.Desktop.dll");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNoWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no display: DISPLAY is not set (run the tests under xvfb-run)";
        }

        return File.Exists(Executable) ? null : "no executable: " + Executable + " was not built";
    }

    /// <summary>Whether a program is on the PATH.</summary>
    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    public static DesktopProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Without a sound card the host warns and plays on; a test picks its own audio output.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        return new DesktopProcess(Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>The next line the program prints; fails the test if none comes in time.</summary>
    public async Task<string> NextLine()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
        return line ?? throw new InvalidOperationException("the program ended without printing; its errors: " + await errors);
    }

    /// <summary>Waits for the program to end and returns its exit code and standard error.</summary>
    public async Task<(int Code, string Errors)> Finish() => await Finish(Patience);

    /// <summary>As <see cref="Finish()"/>, failing the test when the program takes longer than <paramref name="patience"/>.</summary>
    public async Task<(int Code, string Errors)> Finish(TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await errors);
    }

    /// <summary>Runs a tool (xdotool) to its end and returns what it printed.</summary>
    public static string Tool(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var tool = Process.Start(info) ?? throw new InvalidOperationException(name + " did not start");
        var output = tool.StandardOutput.ReadToEnd();
        var error = tool.StandardError.ReadToEnd();
        if (!tool.WaitForExit(Patience) || tool.ExitCode != 0)
        {
            throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {error}");
        }

        return output;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }
}
