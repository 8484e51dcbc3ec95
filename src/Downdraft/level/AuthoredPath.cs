using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>
/// A file named by authored data, resolved only inside the folder that data lives in: a name
/// that is absolute, climbs out with "..", holds a NUL or a backslash, or leads outside through a
/// link is refused with a fault naming the data file and the field, and is never opened.
/// </summary>
public static class AuthoredPath
{
    public const int MAX_LENGTH = 260;

    /// <summary>The full path of <paramref name="name"/> under <paramref name="folder"/>.</summary>
    /// <param name="file">The data file that names it, as shown in messages.</param>
    /// <param name="field">The field that holds the name, such as levels[0].templates[1].</param>
    /// <param name="extension">What the file must end with, such as ".tmj".</param>
    public static string Resolve(string folder, string name, string file, string field, string extension)
    {
        string Refuse(string why) => throw new AssetDataException(file, $"{field}: {Quote(name)} {why}; it names a {extension} file inside {Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))}/, such as \"blocks/a{extension}\"");

        if (name.Length is 0 or > MAX_LENGTH)
        {
            Refuse($"is not 1 to {MAX_LENGTH} characters long");
        }

        if (name.Contains('\0', StringComparison.Ordinal) || name.Any(char.IsControl))
        {
            Refuse("holds a NUL or another control character");
        }

        if (Path.IsPathRooted(name) || name.StartsWith('~') || (name.Length > 1 && name[1] == ':'))
        {
            Refuse("is an absolute path");
        }

        if (name.Contains('\\', StringComparison.Ordinal))
        {
            Refuse("uses a backslash; folders are separated by /");
        }

        var parts = name.Split('/');
        if (parts.Any(p => p is ".." or "." or ""))
        {
            Refuse("steps out of its folder or has an empty part (\"..\", \".\" or \"//\")");
        }

        if (!name.EndsWith(extension, StringComparison.Ordinal))
        {
            Refuse($"does not end with {extension}");
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!Inside(root, full))
        {
            Refuse("lies outside its folder");
        }

        // A link in the assets folder could still point anywhere on the disk.
        try
        {
            var real = RealPath(root);
            for (var at = full; at.Length > root.Length; at = Path.GetDirectoryName(at)!)
            {
                FileSystemInfo entry = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
                if (entry.LinkTarget is not null && (entry.ResolveLinkTarget(returnFinalTarget: true) is not { } target || !Inside(real, RealPath(target.FullName))))
                {
                    Refuse("leads outside its folder through a link");
                }
            }
        }
        catch (IOException)
        {
            Refuse("leads through a link that cannot be followed (a loop of links)");
        }

        return full;
    }

    private static bool Inside(string root, string path) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The path with every link on the way resolved, as far as the links exist.
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        var head = parent is null ? full : Path.Combine(RealPath(parent), Path.GetFileName(full));
        FileSystemInfo entry = Directory.Exists(head) ? new DirectoryInfo(head) : new FileInfo(head);
        return entry.LinkTarget is not null && entry.ResolveLinkTarget(returnFinalTarget: true) is { } target ? RealPath(target.FullName) : head;
    }

    private static string Quote(string text) => AuthoredJson.Quote(text);
}
