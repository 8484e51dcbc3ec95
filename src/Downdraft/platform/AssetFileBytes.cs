namespace Downdraft.Platform;

/// <summary>
/// Reads an authored file whole, in bounded time and memory: at most the size its kind allows.
/// A pipe, a device or a folder is refused without being opened (opening a pipe would wait for
/// a writer forever), and so is an empty file, which no asset of any kind is.
/// </summary>
public static class AssetFileBytes
{
    public static byte[] Read(string file, long maxBytes, string kind)
    {
        try
        {
            var info = Check(file, maxBytes, kind);
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var bytes = new byte[info.Length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);

            // A file that changed size while read is read again at the next start.
            return read == bytes.Length ? bytes : throw new AssetDataException(file, "changed while it was read");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetDataException(file, "cannot be read: " + e.Message);
        }
    }

    /// <summary>Checks, without opening it, that the file is one a reader can take whole: there, not empty, not too large.</summary>
    public static FileInfo Check(string file, long maxBytes, string kind)
    {
        var info = new FileInfo(file);
        if (!info.Exists)
        {
            throw new AssetDataException(file, Directory.Exists(file) ? "is a folder, not a file" : "the file does not exist");
        }

        if (FileNode.NotARegularFile(file) is { } what)
        {
            throw new AssetDataException(file, $"is not a regular file: it is {what}");
        }

        // Devices and pipes report no length, so a file of none is not opened even where its kind cannot be told.
        if (info.Length == 0)
        {
            throw new AssetDataException(file, "is empty, or not a regular file");
        }

        return info.Length <= maxBytes ? info : throw new AssetDataException(file, $"is {info.Length} bytes; a {kind} file has at most {maxBytes}");
    }
}
