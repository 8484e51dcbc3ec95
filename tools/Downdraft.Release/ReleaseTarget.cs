namespace Downdraft.Release;

/// <summary>A system the game is packaged for: the runtime it is published for and how it is packed.</summary>
public sealed record ReleaseTarget(string Name, string RuntimeId, string PackageSuffix)
{
    public static readonly ReleaseTarget Linux = new("linux", "linux-x64", "linux-x64");
    public static readonly ReleaseTarget Windows = new("windows", "win-x64", "win-x64");
    public static readonly ReleaseTarget MacOs = new("macos", "osx-arm64", "macos-arm64");

    public static readonly IReadOnlyList<ReleaseTarget> All = [Linux, Windows, MacOs];

    /// <summary>The program file the publish makes.</summary>
    public string Program => this == Windows ? "Downdraft.Desktop.exe" : "Downdraft.Desktop";
}
