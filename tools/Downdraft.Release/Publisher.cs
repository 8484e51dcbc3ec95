namespace Downdraft.Release;

/// <summary>
/// The self-contained program for one system. Trimming is partial: only the .NET libraries that
/// say they are safe to trim are trimmed, and the game's and the packages' own assemblies are
/// kept whole, because the instancer and the object dump read components' fields by reflection.
/// Measured on linux-x64: untrimmed 112 MB in 216 files, partial 58 MB; full trimming saves one
/// more MB and drops fields from the object dump, so it is not used.
/// </summary>
public sealed class Publisher(string root, string version)
{
    public static readonly IReadOnlyList<string> TrimProperties =
    [
        "-p:PublishTrimmed=true",
        "-p:TrimMode=partial",
        // The analysis would fail the build (warnings are errors) on the reflection that partial trimming leaves alone.
        "-p:EnableTrimAnalyzer=false",
        "-p:SuppressTrimAnalysisWarnings=true",
        "-p:ILLinkTreatWarningsAsErrors=false",
    ];

    /// <summary>Publishes into <paramref name="folder"/>; the Windows program gets <paramref name="windowsIcon"/> as its icon.</summary>
    public void Publish(ReleaseTarget target, string folder, string? windowsIcon)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        List<string> args =
        [
            "publish", Path.Combine(root, "src", "Downdraft.Desktop", "Downdraft.Desktop.csproj"),
            "-c", "Release", "-r", target.RuntimeId, "--self-contained", "true", "-o", folder,
            $"-p:Version={version}", "-p:DebugType=none", "--nologo", "-v", "q",
            .. TrimProperties,
        ];
        if (windowsIcon is not null)
        {
            // The SDK writes the icon and the version into the .exe's resources on any system.
            args.Add($"-p:ApplicationIcon={windowsIcon}");
        }

        ExternalTool.Run("dotnet", args, root);

        // Native packages bring their debug symbols (over 100 MB for Windows); players need none.
        foreach (var symbols in Directory.EnumerateFiles(folder, "*.pdb", SearchOption.AllDirectories))
        {
            File.Delete(symbols);
        }
    }
}
