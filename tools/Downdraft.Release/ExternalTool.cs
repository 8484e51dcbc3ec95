/*
 * Starts a child process without a shell, captures both its output streams, waits for it to exit
 * and returns its standard output. A program that cannot start and one that exits with a non-zero
 * code both surface as a ReleaseException. Exists lets a caller such as DebPackage check for a
 * program before it stages anything.
 */
using System.Diagnostics;

namespace Downdraft.Release;

/// <summary>Runs a program the release needs (dotnet, dpkg-deb) to its end; a failure is a <see cref="ReleaseException"/> quoting its last lines.</summary>
public static class ExternalTool
{
    public static string Run(string program, IEnumerable<string> args, string? workingFolder = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder ?? Environment.CurrentDirectory,
        };
        foreach (var a in args)
        {
            // ArgumentList does the quoting, so a path with spaces stays one argument.
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new ReleaseException($"{program} did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ReleaseException($"{program} cannot be run ({e.Message}); install it first");
        }

        using (process)
        {
            // Standard error is drained in the background while standard output is read here.
            // Reading them one after the other could deadlock once the child fills the pipe nobody
            // is reading.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                // Errors come after the output, so the five lines quoted below are taken from
                // standard error first.
                var said = (output + errors.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                throw new ReleaseException($"{program} {string.Join(' ', info.ArgumentList.Take(2))} failed (exit {process.ExitCode}): {string.Join(" / ", said.TakeLast(5))}");
            }

            return output;
        }
    }

    /// <summary>Whether a program is on the PATH.</summary>
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));
}
