using System.Runtime.InteropServices;

namespace Downdraft.Platform;

/// <summary>
/// The data folder as this process may use it. <see cref="Acquire"/> takes an exclusive OS lock
/// on <see cref="FileName"/> in the folder and holds it for the life of the process (or until
/// disposed), so two copies of the game never write the same records: the second one finds the
/// lock taken, and everything it would write stays in memory.
/// <para>
/// Every writer of the folder asks this object, never the folder itself:
/// <see cref="File"/> gives a <see cref="CrashSafeFile"/> that is read-only when
/// <see cref="MayWrite"/> is false, and a writer of its own kind (the log) checks
/// <see cref="MayWrite"/>. A read-only folder still reads: a second copy shows the first one's
/// records, it just never saves, renames or sets aside anything there. The host takes the lock
/// once at start-up and registers it as an engine service, so a component that keeps a file of
/// its own finds it with <c>Engine.GetService&lt;DataFolderLock&gt;()</c>.
/// </para>
/// <para>
/// A folder that cannot hold the lock file (it cannot be created or written) is not locked, but
/// <see cref="MayWrite"/> stays true: each writer then tries, fails and warns once, as before, and
/// <see cref="Problem"/> says why the lock could not be taken.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "downdraft.lock";

    // flock's operations, the same on Linux and macOS.
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private FileStream? held;

    private DataFolderLock(string folder, FileStream? held, bool mayWrite, bool takenByAnother, string? problem)
    {
        Folder = folder;
        this.held = held;
        MayWrite = mayWrite;
        TakenByAnotherCopy = takenByAnother;
        Problem = problem;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>False when nothing may be written to the folder: another copy holds it, or the run was told to write nothing.</summary>
    public bool MayWrite { get; }

    /// <summary>True when another running copy of the game holds the lock.</summary>
    public bool TakenByAnotherCopy { get; }

    /// <summary>True while this process holds the lock.</summary>
    public bool Held => held is not null;

    /// <summary>Why the lock could not be taken when the folder is neither held nor taken; null otherwise.</summary>
    public string? Problem { get; }

    public string LockPath => Path.Combine(Folder, FileName);

    /// <summary>Creates the folder if need be and takes its lock; never throws for a folder it cannot use.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var full = Path.GetFullPath(folder);
        var lockPath = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);

            // FileShare.None is an exclusive lock on every system .NET runs on (flock on Unix), and
            // the system drops it when the process ends however it ends, so a crash leaves no stale lock.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (!LockWhole(stream))
            {
                stream.Dispose();
                return new DataFolderLock(full, null, mayWrite: false, takenByAnother: true, problem: null);
            }

            return new DataFolderLock(full, stream, mayWrite: true, takenByAnother: false, problem: null);
        }
        catch (IOException) when (System.IO.File.Exists(lockPath) && IsLockedByOther(lockPath))
        {
            return new DataFolderLock(full, null, mayWrite: false, takenByAnother: true, problem: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(full, null, mayWrite: true, takenByAnother: false, problem: e.Message);
        }
    }

    /// <summary>A folder this run reads but never writes: a headless run not given a data folder of its own.</summary>
    public static DataFolderLock ReadOnly(string folder) =>
        new(Path.GetFullPath(folder), null, mayWrite: false, takenByAnother: false, problem: null);

    /// <summary>A data file of this folder, read-only when this process may not write here.</summary>
    public CrashSafeFile File(string name, string description, long maxBytes = CrashSafeFile.DefaultMaxBytes, Action<LogLevel, string>? report = null, TimeProvider? clock = null) =>
        new(Path.Combine(Folder, name), description, readOnly: !MayWrite, maxBytes, report, clock);

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }

    // .NET takes the lock through FileShare.None, unless a runtime switch turns its file locking
    // off; the lock is taken again by hand so that the switch cannot let two copies in. False only
    // when another process holds it; a system without flock leaves it to the share mode.
    private static bool LockWhole(FileStream stream)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            var fd = (int)stream.SafeFileHandle.DangerousGetHandle();
            if (FLock(fd, LockExclusive | LockNonBlocking) == 0)
            {
                return true;
            }

            var error = Marshal.GetLastPInvokeError();
            return error != (OperatingSystem.IsMacOS() ? 35 : 11);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FLock(int fd, int operation);

    // The open failed although the file is there: a shared open works unless someone holds it whole.
    private static bool IsLockedByOther(string lockPath)
    {
        try
        {
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
