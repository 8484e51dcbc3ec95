using Downdraft.Platform;

namespace Downdraft.Records;

/// <summary>
/// The records of this player's rounds, kept in <see cref="FileName"/> in the data folder (or only
/// in memory, for runs that must touch no file of the player), and the best round's replay
/// beside it. Both are data files of the folder (<see cref="CrashSafeFile"/>): saved whole at the
/// end of every round, the previous one kept as <c>.bak</c>; a damaged file is set aside with one
/// warning and the records start from its backup or afresh; a folder another copy holds is read
/// and never written.
/// <para>
/// The best score and the best depth stay the stored settings' own: this file only lists rounds.
/// </para>
/// </summary>
public sealed class RecordsFile
{
    public const string FileName = "records.json";

    public const string ReplayFolderName = "replays";

    public const string BestReplayName = "best.replay";

    /// <summary>A long round's replay holds a line a frame; far more than this is no replay of ours.</summary>
    public const long MaxReplayBytes = 64 * 1024 * 1024;

    private readonly CrashSafeFile? file;
    private readonly CrashSafeFile? replay;

    private RecordsFile(CrashSafeFile? file, CrashSafeFile? replay)
    {
        this.file = file;
        this.replay = replay;
        Book = file?.Load(RecordsBook.FromJson) ?? new RecordsBook();
    }

    /// <summary>Told of every recorded round (not while <see cref="Frozen"/>), and whether it set a new best score.</summary>
    public event Action<RoundRecord, bool>? RoundRecorded;

    public RecordsBook Book { get; }

    /// <summary>The records file, or null when the records live in memory only.</summary>
    public string? FilePath => file?.Path;

    public string? BestReplayPath => replay?.Path;

    /// <summary>True when nothing reaches the disk: another copy holds the folder, or a damaged file is in the way.</summary>
    public bool ReadOnly => file is not { Writable: true };

    /// <summary>Set while a replay plays: its round is no round of the player's and counts nowhere.</summary>
    public bool Frozen { get; set; }

    /// <summary>The table row of the last round recorded in this run, or -1 when it did not enter the table.</summary>
    public int JustPlayedRow { get; private set; } = -1;

    public static RecordsFile InMemory() => new(null, null);

    /// <summary>The records of a data folder; read-only when this process may not write there.</summary>
    public static RecordsFile Open(DataFolderLock folder) => new(
        folder.File(FileName, "records"),
        folder.File(Path.Combine(ReplayFolderName, BestReplayName), "best round's replay", MaxReplayBytes));

    /// <summary>The records of a folder this process writes as it likes (tools and tests).</summary>
    public static RecordsFile Open(string folder) => new(
        new CrashSafeFile(Path.Combine(folder, FileName), "records"),
        new CrashSafeFile(Path.Combine(folder, ReplayFolderName, BestReplayName), "best round's replay", maxBytes: MaxReplayBytes));

    /// <summary>Counts a round that ended with the egg's death and saves the records.</summary>
    public void Record(RoundRecord round, int perks, bool newBest)
    {
        if (Frozen)
        {
            return;
        }

        JustPlayedRow = Book.Add(round, perks);
        file?.Save(Book.ToJson());
        RoundRecorded?.Invoke(round, newBest);
    }

    /// <summary>Writes the best round's replay; false when it did not reach the disk.</summary>
    public bool SaveBestReplay(ReadOnlySpan<byte> content) => replay is not null && !Frozen && replay.Save(content);

    /// <summary>Clears the table and the totals and removes the best round's replay.</summary>
    public void Clear()
    {
        Book.Clear();
        JustPlayedRow = -1;
        file?.Save(Book.ToJson());
        if (replay is { Writable: true })
        {
            try
            {
                File.Delete(replay.Path);
                File.Delete(replay.BackupPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The best round's replay '{replay.Path}' could not be removed: {e.Message}");
            }
        }

    }
}
