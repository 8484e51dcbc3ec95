using System.Runtime.InteropServices;

namespace Downdraft.Platform;

/// <summary>
/// What a path names, found without opening it: opening a named pipe blocks until a writer comes,
/// and a device can stream without end, so a data file is opened only once it is known to be a
/// regular file. Also the folder sync that makes a rename survive a power loss.
/// </summary>
internal static class FileNode
{
    // The runtime's own portable stat: its mode field sits at the same offset on every Unix.
    private const int ModeOffset = 4;
    private const int StatBufferBytes = 512;
    private const int TypeMask = 0xF000;
    private const int Fifo = 0x1000;
    private const int CharDevice = 0x2000;
    private const int Folder = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Socket = 0xC000;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (after links) or nothing at all;
    /// otherwise what it is, as a phrase such as "a folder" or "a named pipe".
    /// </summary>
    public static string? NotARegularFile(string path)
    {
        if (Directory.Exists(path))
        {
            return "a folder";
        }

        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var status = new byte[StatBufferBytes];
        try
        {
            if (Stat(path, status) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            Regular => null,
            Folder => "a folder",
            Fifo => "a named pipe",
            CharDevice => "a character device",
            BlockDevice => "a block device",
            Socket => "a socket",
            _ => "not a file",
        };
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so a file just renamed into it is still there after a
    /// power loss. Windows has no such call for folders and journals its renames itself.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var fd = Open(folder, 0);
            if (fd < 0)
            {
                return;
            }

            // A failed sync is no reason to fail the save: the rename itself has happened.
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing to sync with on this system.
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] output);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
