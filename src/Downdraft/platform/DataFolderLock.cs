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
/// records, it just never saves, renames or sets aside anything there.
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
