using System.Diagnostics;

namespace Downdraft.Tests;

/// <summary>A system tool (mount, mkfifo) run to its end for a test's set-up; a tool that is not there fails like one that refuses.</summary>
internal static class ExternalTool
{
    /// <summary>Whether the tool succeeded, and what it printed (its errors first).</summary>
    public static (bool Done, string Output) Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode == 0, output.Trim());
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }
}
