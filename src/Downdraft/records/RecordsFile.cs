using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.Records;

/// <summary>
/// The records of this player's rounds, kept in <see cref="FileName"/> in the data folder (or only
/// in memory, for runs that must touch no file of the player), and the best round's replay
/// beside it. Saved at the end of every round the way the settings are: a whole new file renamed
/// into place, the previous one kept as <c>.bak</c>; a damaged file is set aside with one warning
/// and the records start from its backup or afresh.
/// <para>
/// The best score and the best depth stay the stored settings' own: this file only lists rounds.
/// </para>
/// </summary>
public sealed class RecordsFile
{
    public const string FileName = "records.json";

    public const string ReplayFolderName = "replays";

    public const string BestReplayName = "best.replay";

    // A records file is a few kilobytes: anything this large is not one of ours.
    private const long MaxFileBytes = 4 * 1024 * 1024;

    private bool warnedUnsaved;

    private RecordsFile(string? folder)
    {
        Folder = folder is null ? null : Path.GetFullPath(folder);
    }

    /// <summary>Told of every recorded round (not while <see cref="Frozen"/>), and whether it set a new best score.</summary>
    public event Action<RoundRecord, bool>? RoundRecorded;

    /// <summary>Told when the records have been cleared.</summary>
    public event Action? Cleared;

    public RecordsBook Book { get; private set; } = new();

    /// <summary>The data folder, or null when the records live in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    public string? BestReplayPath => Folder is null ? null : Path.Combine(Folder, ReplayFolderName, BestReplayName);

    /// <summary>Set when another copy of the game holds the data folder: nothing is written.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Set while a replay plays: its round is no round of the player's and counts nowhere.</summary>
    public bool Frozen { get; set; }

    /// <summary>The table row of the last round recorded in this run, or -1 when it did not enter the table.</summary>
    public int JustPlayedRow { get; private set; } = -1;

    public static RecordsFile InMemory() => new(null);

    /// <summary>Reads the records in <paramref name="folder"/>; a damaged file is set aside, never written over.</summary>
    public static RecordsFile Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var records = new RecordsFile(folder);
        records.Load();
        return records;
    }

    /// <summary>Counts a round that ended with the egg's death and saves the records.</summary>
    public void Record(RoundRecord round, int perks, bool newBest)
    {
        if (Frozen)
        {
            return;
        }

        JustPlayedRow = Book.Add(round, perks);
        Save();
        RoundRecorded?.Invoke(round, newBest);
    }

    /// <summary>Clears the table and the totals and removes the best round's replay.</summary>
    public void Clear()
    {
        Book.Clear();
        JustPlayedRow = -1;
        Save();
        if (BestReplayPath is { } replay && !ReadOnly)
        {
            try
            {
                File.Delete(replay);
                File.Delete(replay + ".bak");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The best round's replay '{replay}' could not be removed: {e.Message}");
            }
        }

        Cleared?.Invoke();
    }

    /// <summary>
    /// Writes a whole file so that a process killed at any moment leaves either the old file or
    /// the new one in place, and the one before as <c>.bak</c>.
    /// </summary>
    internal static void WriteSafely(string path, byte[] content)
    {
        var folder = Path.GetDirectoryName(path);
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        var temp = path + ".tmp";
        var backup = path + ".bak";
        WriteToDisk(temp, content);
        if (File.Exists(path))
        {
            WriteToDisk(backup + ".tmp", File.ReadAllBytes(path));
            File.Move(backup + ".tmp", backup, overwrite: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private static void WriteToDisk(string path, byte[] content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private void Save()
    {
        if (FilePath is not { } path || ReadOnly)
        {
            return;
        }

        try
        {
            WriteSafely(path, Book.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warnedUnsaved)
            {
                warnedUnsaved = true;
                Log.Warning($"The records cannot be saved to '{path}': {e.Message} Play goes on with them in memory.");
            }
        }
    }

    private void Load()
    {
        var path = FilePath!;
        var (main, fault) = Read(path);
        if (main is not null)
        {
            Book = main;
            return;
        }

        var (backup, backupFault) = Read(path + ".bak");
        if (fault is null && backupFault is null)
        {
            // No file yet, or only its backup (a save stopped between its two renames).
            Book = backup ?? new RecordsBook();
            return;
        }

        var report = fault is null
            ? $"The records file '{path}' is missing."
            : $"The records file '{path}' is damaged: {fault}. {SetAside(path)}";
        if (backup is not null)
        {
            Book = backup;
            report += $" Loaded its backup '{FileName}.bak' instead.";
        }
        else
        {
            report += backupFault is null
                ? " There is no backup; the records start afresh."
                : $" Its backup is damaged as well: {backupFault}. {SetAside(path + ".bak")} The records start afresh.";
        }

        Log.Warning(report);
    }

    private static (RecordsBook? Book, string? Fault) Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return (null, null);
            }

            if (info.Length > MaxFileBytes)
            {
                return (null, $"it is {info.Length} bytes long, far too large for a records file");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it cannot be read ({e.Message.TrimEnd('.')})");
        }

        try
        {
            return (RecordsBook.FromJson(bytes), null);
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
    }

    /// <summary>Renames a damaged file to a name no earlier one has, and says so as a sentence.</summary>
    private string SetAside(string path)
    {
        var stem = $"{path}.corrupt-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; n < 1000; n++)
        {
            var target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return $"It is kept as '{Path.GetFileName(target)}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Writing over it would destroy it: this run keeps its records in memory.
                ReadOnly = true;
                return $"It could not be set aside ({e.Message.TrimEnd('.')}), so it is left untouched and no records are saved until the game restarts.";
            }
        }

        ReadOnly = true;
        return "It could not be set aside, so it is left untouched and no records are saved until the game restarts.";
    }
}
