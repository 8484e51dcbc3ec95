using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Downdraft.Records;

namespace Downdraft.Desktop.CommandLine;

/// <summary>
/// The checks of command-line paths that look at the disk, made before anything is created: a
/// data folder that cannot be one, and an output that would write over the game's own files.
/// Each gives the reason as a phrase for "downdraft: OPTION: REASON", or null when the path will do.
/// </summary>
public static class PathChecks
{
    /// <summary>The data folder's own files; the records and replays come with the records table.</summary>
    public static IReadOnlyList<string> DataFileNames { get; } =
    [
        FileSettings.FileName,
        HostPreferences.FileName,
        LogFile.FileName,
        LogFile.PreviousFileName,
        DataFolderLock.FileName,
        AttributionKey.FileName,
        RecordsFile.FileName,
        RecordsFile.ReplayFolderName,
    ];

    private static StringComparison NameComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Why <paramref name="folder"/> cannot be the data folder, or null when it is one or can be made.</summary>
    public static string? DataDirProblem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            return "a blank name is not a folder";
        }

        if (FullPath(folder) is not { } full)
        {
            return $"'{folder}' is not a path this system can use";
        }

        for (var part = full; part is not null; part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part))
            {
                return null;
            }

            if (File.Exists(part))
            {
                return part == full
                    ? $"'{folder}' is a file, not a folder"
                    : $"'{part}' is a file, so '{folder}' cannot be a folder";
            }
        }

        return null;
    }

    /// <summary>Why <paramref name="path"/> must not take the <paramref name="what"/>: it is one of the data folder's files.</summary>
    public static string? OutputProblem(string path, string what, string dataFolder)
    {
        if (FullPath(path) is not { } full || FullPath(dataFolder) is not { } folder)
        {
            return null;
        }

        // A link to a data file is that data file.
        if (File.Exists(full) && TryFinalTarget(full) is { } target)
        {
            full = target;
        }

        folder = Directory.Exists(folder) && TryFinalTarget(folder) is { } real ? real : folder;
        var relative = Path.GetRelativePath(folder, full);
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            return null;
        }

        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        var ours = DataFileNames.Any(name => first.Equals(name, NameComparison) || first.StartsWith(name + ".", NameComparison));
        return ours ? $"'{path}' is one of the data folder's own files; write the {what} somewhere else" : null;
    }

    private static string? FullPath(string path)
    {
        try
        {
            return path.Contains('\0') ? null : Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static string? TryFinalTarget(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
