using System.Globalization;
using System.Text.Json;

namespace Downdraft.Platform;

/// <summary>
/// The one way a data file (stored settings, host preferences, records, replays) is read and
/// written, so that a crash, a kill or a power loss at any moment leaves the last good save.
/// <para>
/// <see cref="Save"/> writes a temporary file and flushes it to disk, copies the file it replaces
/// to <see cref="BackupPath"/> the same way, renames the new file into place and syncs the folder
/// (Linux and macOS), so only whole files are ever in place. A failed save (a full disk, a folder
/// that cannot be written) warns once and returns false; the caller plays on with what it holds.
/// </para>
/// <para>
/// <see cref="Load{T}"/> reads regular files only, up to a size limit: a folder, a named pipe or
/// a device in the file's place is never opened (a pipe would block). A file that cannot be used,
/// or that the parser refuses with a <see cref="FormatException"/> or <see cref="JsonException"/>,
/// is set aside under a new name that no earlier one has, and the backup is loaded instead; all
/// of it is said in one warning. A damaged file that cannot be set aside is never written over:
/// saves to it are refused until the game restarts.
/// </para>
/// <para>
/// Made read-only (a second copy of the game on the same data folder, see
/// <see cref="DataFolderLock"/>), it still reads, but it never renames, sets aside or writes.
/// Usage: <c>var file = folderLock.File("records.json", "records");</c>, then
/// <c>file.Load(bytes =&gt; Parse(bytes))</c> once and <c>file.Save(bytes)</c> whenever.
/// </para>
/// </summary>
public sealed class CrashSafeFile
{
    /// <summary>A data file is a few kilobytes: anything this large is not one of ours.</summary>
    public const long DefaultMaxBytes = 16 * 1024 * 1024;

    private readonly string description;
    private readonly long maxBytes;
    private readonly TimeProvider clock;
    private readonly Action<LogLevel, string> report;

    // Set when a damaged file could not be set aside: writing would destroy it.
    private bool fileLeftAlone;
    private bool warnedUnsaved;

    /// <param name="path">The file.</param>
    /// <param name="description">What it holds, for messages: "settings" gives "The settings file '…' is damaged".</param>
    /// <param name="readOnly">True when this process must not write the folder: loads only read, saves do nothing.</param>
    /// <param name="maxBytes">Larger files are damaged.</param>
    /// <param name="report">Where warnings go; the engine's log when null.</param>
    /// <param name="clock">Names set-aside files by local time; the system clock when null.</param>
    public CrashSafeFile(string path, string description, bool readOnly = false, long maxBytes = DefaultMaxBytes, Action<LogLevel, string>? report = null, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        this.description = description;
        ReadOnly = readOnly;
        this.maxBytes = maxBytes;
        this.report = report ?? Log.Write;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    /// <summary>True when saves never reach the disk: a second copy of the game holds this process back.</summary>
    public bool ReadOnly { get; }

    /// <summary>True while saves go to the disk: not read-only, and no damaged file is left in the way.</summary>
    public bool Writable => !ReadOnly && !fileLeftAlone;

    private string Folder => System.IO.Path.GetDirectoryName(Path)!;

    private string TempPath => Path + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>
    /// Reads the file, else its backup; null when neither holds anything usable. Says in one line
    /// what was wrong and what was done; a missing file with a good backup is only an info line.
    /// </summary>
    public T? Load<T>(Func<ReadOnlyMemory<byte>, T> parse)
        where T : class
    {
        var main = Read(Path, parse);
        if (main.Value is { } value)
        {
            return value;
        }

        var backup = Read(BackupPath, parse);
        if (main.Fault is null && backup.Fault is null)
        {
            if (backup.Value is not null)
            {
                report(LogLevel.Information, $"The {description} file '{Path}' is missing; loaded its backup '{System.IO.Path.GetFileName(BackupPath)}'.");
            }

            return backup.Value;
        }

        var text = main.Fault is { } fault
            ? $"The {description} file '{Path}' is {fault.State}: {fault.Detail}. {SetAside(Path)}"
            : $"The {description} file '{Path}' is missing.";
        if (backup.Value is not null)
        {
            text += $" Loaded its backup '{System.IO.Path.GetFileName(BackupPath)}' instead.";
        }
        else
        {
            text += backup.Fault is { } backupFault
                ? $" Its backup '{System.IO.Path.GetFileName(BackupPath)}' is {backupFault.State} as well: {backupFault.Detail}. {SetAside(BackupPath)}"
                : " There is no backup.";
            text += $" Play starts with no stored {description}.";
        }

        report(LogLevel.Warning, text);
        return backup.Value;
    }

    /// <summary>Writes <paramref name="content"/> as the whole file; false when it did not reach the disk.</summary>
    public bool Save(ReadOnlySpan<byte> content)
    {
        if (!Writable)
        {
            return false;
        }

        try
        {
            WriteAtomically(content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            TryDelete(BackupTempPath);

            // Saves come often; one line says it all, and a later save may still succeed.
            if (!warnedUnsaved)
            {
                warnedUnsaved = true;
                report(LogLevel.Warning, $"The {description} cannot be saved to '{Path}': {e.Message} "
                    + "Play goes on with them in memory; they are lost when the game ends unless a later save succeeds.");
            }

            return false;
        }
    }

    private void WriteAtomically(ReadOnlySpan<byte> content)
    {
        Directory.CreateDirectory(Folder);
        WriteToDisk(TempPath, content);

        // Only whole files are ever renamed into place, so a process killed at any moment leaves the
        // main file holding the last save or this one, and the backup holding the one before.
        if (File.Exists(Path) && FileNode.NotARegularFile(Path) is null)
        {
            WriteToDisk(BackupTempPath, File.ReadAllBytes(Path));
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }

        File.Move(TempPath, Path, overwrite: true);
        FileNode.SyncFolder(Folder);
    }

    private static void WriteToDisk(string path, ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to write over.
        }
    }

    /// <summary>Renames an unusable file to a name no earlier one has; says what happened, as a sentence.</summary>
    private string SetAside(string path)
    {
        if (ReadOnly)
        {
            return "It is left as it is: another copy of the game is using the folder.";
        }

        var stem = $"{path}.corrupt-{clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var isFolder = Directory.Exists(path);
        for (var n = 1; ; n++)
        {
            var target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                if (isFolder)
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }

                return $"It is kept as '{System.IO.Path.GetFileName(target)}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) || Directory.Exists(target))
                {
                    continue;
                }

                if (path == Path)
                {
                    fileLeftAlone = true;
                }

                return $"It could not be set aside ({Reason(e)}), so it is left untouched and nothing is saved to this folder until the game restarts.";
            }
        }
    }

    private FileRead<T> Read<T>(string path, Func<ReadOnlyMemory<byte>, T> parse)
        where T : class
    {
        if (FileNode.NotARegularFile(path) is { } what)
        {
            return new(null, new("not a regular file", "it is " + what));
        }

        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > maxBytes)
            {
                return new(null, Damaged($"it is {stream.Length} bytes long, far too large for a {description} file"));
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, Damaged($"it cannot be read ({Reason(e)})"));
        }

        try
        {
            return new(parse(bytes), null);
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return new(null, Damaged(e.Message));
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    private static FileFault Damaged(string detail) => new("damaged", detail);

    /// <summary>What reading one file gave: its content, or a fault, or neither when it is not there.</summary>
    private readonly record struct FileRead<T>(T? Value, FileFault? Fault)
        where T : class;

    /// <summary>Why a file cannot be used: its state ("damaged") and what is wrong, for "is STATE: DETAIL".</summary>
    private readonly record struct FileFault(string State, string Detail);
}
