namespace Downdraft.Platform;

/// <summary>
/// Reads an authored file whole, in bounded time and memory: at most the size its kind allows.
/// Devices and pipes report no length, and no asset of any kind is empty, so a file of length 0
/// is refused without being opened; opening a pipe would wait for a writer forever.
/// </summary>
public static class AssetFileBytes
{
    public static byte[] Read(string file, long maxBytes, string kind)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                throw new AssetDataException(file, Directory.Exists(file) ? "is a folder, not a file" : "the file does not exist");
            }

            if (info.Length == 0)
            {
                throw new AssetDataException(file, "is empty, or not a regular file");
            }

            if (info.Length > maxBytes)
            {
                throw new AssetDataException(file, $"is {info.Length} bytes; a {kind} file has at most {maxBytes}");
            }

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
}
