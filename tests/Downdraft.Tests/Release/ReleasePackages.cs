using System.Diagnostics;
using Downdraft.Release;
using Downdraft.Tests.Content;
using Downdraft.Tests.Desktop;

namespace Downdraft.Tests.Release;

/// <summary>
/// Every package of a release, built by the release tool into a temporary folder, with the Linux
/// ones unpacked as a player would (tar, dpkg-deb -x). Without dpkg-deb nothing is built and the
/// tests say why they skip.
/// </summary>
public sealed class ReleasePackages : IDisposable
{
    public const string Version = "9.8.7";

    private readonly string folder = Directory.CreateTempSubdirectory("downdraft-release-").FullName;

    public ReleasePackages()
    {
        if (!DesktopProcess.HasTool("dpkg-deb"))
        {
            WhyNot = "no dpkg-deb: install dpkg-dev to build the .deb (CI does)";
            return;
        }

        var output = new StringWriter();
        var errors = new StringWriter();
        var options = ReleaseOptions.Parse([Version, "--out", Path.Combine(folder, "out")]);
        Built = new ReleaseBuild(RepositoryFiles.Path(), options, output).Run();
        Tar = Unpack("tar", "-xzf", Package(ReleaseBuild.TarName(Version)), "-C");
        Deb = Unpack("dpkg-deb", "-x", Package(ReleaseBuild.DebName(Version)));
    }

    /// <summary>Why the packages could not be built here; null when they were.</summary>
    public string? WhyNot { get; }

    public IReadOnlyList<BuiltPackage> Built { get; } = [];

    /// <summary>The folder the tar.gz unpacked to: the top folder inside it.</summary>
    public string Tar { get; } = "";

    /// <summary>The root the .deb's files unpacked under (opt/, usr/).</summary>
    public string Deb { get; } = "";

    public string Package(string name) => Path.Combine(folder, "out", name);

    public string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(folder, name)).FullName;

    /// <summary>Runs a program to its end: exit code, standard output and standard error.</summary>
    public static (int Code, string Output, string Errors) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within two minutes");
        }

        return (process.ExitCode, output, errors.Result);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Unpack(string tool, string option, string package, params string[] beforeFolder)
    {
        var into = NewFolder(Path.GetFileName(package) + ".unpacked");
        var (code, _, errors) = Run(tool, [option, package, .. beforeFolder, into]);
        Assert.True(code == 0, $"{tool} could not unpack {package}: {errors}");
        var top = Directory.GetDirectories(into);
        return tool == "tar" ? Assert.Single(top) : into;
    }
}
