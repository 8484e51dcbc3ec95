using System.Diagnostics;

namespace Downdraft.Tests.Content;

/// <summary>
/// CI's script fails, saying so, when it cannot install a tool the tests need: otherwise those
/// tests skip and CI stays green having checked nothing. A stand-in apt-get on the PATH decides
/// what installs; the script never gets as far as the tests.
/// </summary>
public sealed class CiScriptTests : IDisposable
{
    private readonly string bin = Directory.CreateTempSubdirectory("downdraft-ci-").FullName;

    public void Dispose() => Directory.Delete(bin, recursive: true);

    public static TheoryData<string, string> Refusals => new()
    {
        // how the stand-in apt-get fails, what the script must say
        { "install", "CI could not install its tools (xvfb xauth xdotool tiled desktop-file-utils dpkg-dev x11-utils)" },
        { "update", "CI could not update the package lists" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_tool_that_cannot_be_installed_fails_the_run(string failing, string said)
    {
        StandIn("apt-get", $"""
            #!/bin/sh
            echo "$*" >> "{bin}/calls"
            case "$1" in {failing}) exit 100 ;; esac
            exit 0
            """);
        StandIn("dotnet", $"""
            #!/bin/sh
            echo dotnet >> "{bin}/calls"
            """);

        var (code, errors) = RunCi();

        Assert.NotEqual(0, code);
        Assert.Contains(said, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("dotnet", File.ReadAllText(Path.Combine(bin, "calls")), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Without_apt_get_the_run_fails_naming_what_it_needs()
    {
        var (code, errors) = RunCi(pathWithoutAptGet: true);

        Assert.NotEqual(0, code);
        Assert.Contains("CI needs apt-get to install: xvfb", errors, StringComparison.Ordinal);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private void StandIn(string name, string script)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, script.Replace("\r", "", StringComparison.Ordinal) + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private (int Code, string Errors) RunCi(bool pathWithoutAptGet = false)
    {
        if (!File.Exists("/bin/bash"))
        {
            Assert.Skip("no /bin/bash to run the CI script with");
        }

        var info = new ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(RepositoryFiles.Path(".ci", "run"));

        // Only the stand-ins and the shell's basics: no real apt-get is ever reached.
        foreach (var tool in new[] { "dirname", "cat" })
        {
            var real = new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
            if (real is not null && !File.Exists(Path.Combine(bin, tool)))
            {
                File.CreateSymbolicLink(Path.Combine(bin, tool), real);
            }
        }

        if (pathWithoutAptGet)
        {
            File.Delete(Path.Combine(bin, "apt-get"));
        }

        info.Environment["PATH"] = bin;
        using var ci = Process.Start(info)!;
        var errors = ci.StandardError.ReadToEndAsync();
        _ = ci.StandardOutput.ReadToEnd();
        ci.WaitForExit();
        return (ci.ExitCode, errors.Result);
    }
}
