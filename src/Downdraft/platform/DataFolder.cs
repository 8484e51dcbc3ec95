using System.Runtime.InteropServices;

namespace Downdraft.Platform;

/// <summary>Where the game keeps its files for this user when the host is not told otherwise.</summary>
public static class DataFolder
{
    public const string AppFolderName = "downdraft";

    /// <summary>
    /// <c>$XDG_DATA_HOME/downdraft</c> (else <c>~/.local/share/downdraft</c>) on Linux,
    /// <c>%LOCALAPPDATA%\downdraft</c> on Windows, <c>~/Library/Application Support/downdraft</c> on macOS.
    /// </summary>
    public static string Default() =>
        Resolve(CurrentSystem(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(OSPlatform system, Func<string, string?> environment, string home)
    {
        string root;
        if (system == OSPlatform.Windows)
        {
            var local = environment("LOCALAPPDATA");
            root = string.IsNullOrEmpty(local) ? Path.Combine(home, "AppData", "Local") : local;
        }
        else if (system == OSPlatform.OSX)
        {
            root = Path.Combine(home, "Library", "Application Support");
        }
        else
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        }

        return Path.Combine(root, AppFolderName);
    }

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
