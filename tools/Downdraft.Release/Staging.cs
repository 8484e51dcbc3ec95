/*
 * Builds package trees on disk: lay out folders and files first, then call SetModes last, since it
 * changes only what exists at that moment.
 */
namespace Downdraft.Release;

/// <summary>Folders laid out as a package holds them, with the modes a package wants.</summary>
public static class Staging
{
    public static string Folder(params string[] parts)
    {
        var path = Path.Combine(parts);
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Write(string path, string text) => File.WriteAllText(path, text.ReplaceLineEndings("\n"));

    /// <summary>Copies a folder's tree, keeping each file's mode.</summary>
    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create a missing parent; this also carries
        // empty folders over.
        foreach (var folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    /// <summary>Folders and programs 0755, other files 0644, whatever the umask made them.</summary>
    public static void SetModes(string root)
    {
        // Setting Unix modes throws on Windows, so there the call does nothing.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.SetUnixFileMode(root, Archives.Executable);
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(entry);
            // Changing the mode through a link would change the file it points to, so links are
            // left alone.
            if (info.LinkTarget is not null)
            {
                continue;
            }

            // The owner's execute bit decides for files: 0700 becomes 0755 and 0664 becomes 0644.
            var executable = Directory.Exists(entry) || (info.UnixFileMode & UnixFileMode.UserExecute) != 0;
            File.SetUnixFileMode(entry, executable ? Archives.Executable : Archives.Readable);
        }
    }
}
