using System.Formats.Tar;
using System.IO.Compression;

namespace Downdraft.Release;

/// <summary>
/// A staged folder packed as a .tar.gz or a .zip, every file under one top folder, with its Unix
/// mode kept (the program must stay executable when a player unpacks it on Linux or macOS).
/// </summary>
public static class Archives
{
    public static void WriteTarGz(string folder, string archive)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        var top = Path.GetFileName(folder);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, top + "/") { Mode = Mode(folder) });
        foreach (var (path, name) in Entries(folder))
        {
            if (Directory.Exists(path))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{top}/{name}/") { Mode = Mode(path) });
                continue;
            }

            using var content = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{top}/{name}") { Mode = Mode(path), DataStream = content });
        }
    }

    /// <summary>Zips <paramref name="folders"/> (each under its own name) into one archive.</summary>
    public static void WriteZip(string archive, params string[] folders)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var folder in folders)
        {
            var top = Path.GetFileName(folder);
            foreach (var (path, name) in Entries(folder))
            {
                if (Directory.Exists(path))
                {
                    continue;
                }

                var entry = zip.CreateEntryFromFile(path, $"{top}/{name}", CompressionLevel.SmallestSize);

                // A regular file (0x8000) with its permission bits, in the high half as Unix unzip tools read it.
                entry.ExternalAttributes = (0x8000 | (int)Mode(path)) << 16;
            }
        }
    }

    private static IEnumerable<(string Path, string Name)> Entries(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => (p, Path.GetRelativePath(folder, p).Replace(Path.DirectorySeparatorChar, '/')));

    private static UnixFileMode Mode(string path) =>
        OperatingSystem.IsWindows() ? (Directory.Exists(path) ? Executable : Readable) : File.GetUnixFileMode(path);

    public const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public const UnixFileMode Executable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
}
