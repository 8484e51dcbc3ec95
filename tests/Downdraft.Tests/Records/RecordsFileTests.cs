/*
 * Checks that RecordsFile writes only where it may and that a reset reaches the disk. One test
 * opens the same folder twice, first for writing and then through a read-only lock, and compares
 * the stored bytes. The other runs a whole HostRun on a locked folder and raises the reset through
 * ShellHooks, the way the settings screen is expected to ask for it.
 */
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Shell;
using Downdraft.Tests.Desktop;

namespace Downdraft.Tests.Records;

[Collection("Static")]
public sealed class RecordsFileTests : StaticTest
{
    private static readonly RoundRecord Round = new(12, 3, 1, 1, 4.5, new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Local));

    private readonly TempFolder temp = new();

    [Fact]
    public void A_second_copy_reads_the_records_and_writes_nothing()
    {
        var first = RecordsFile.Open(temp.Path);
        first.Record(Round, perks: 0, newBest: true);
        first.SaveBestReplay("{}"u8);
        // Taken after both the record and the replay are stored, so a later write to the records
        // file by the second copy would show.
        var bytes = File.ReadAllBytes(temp.File(RecordsFile.FileName));

        var second = RecordsFile.Open(DataFolderLock.ReadOnly(temp.Path));
        Assert.Single(second.Book.Rounds);
        Assert.True(second.ReadOnly);
        // A score of 99 would beat the stored 12, so a copy that could write would have reason to
        // change both files.
        second.Record(Round with { Score = 99 }, perks: 1, newBest: true);
        Assert.False(second.SaveBestReplay("[]"u8));
        second.Clear();

        Assert.Equal(bytes, File.ReadAllBytes(temp.File(RecordsFile.FileName)));
        Assert.Equal("{}", File.ReadAllText(first.BestReplayPath!));
    }

    [Fact]
    public void Reset_records_in_the_settings_clears_the_table_the_totals_and_the_best_round()
    {
        using var folder = DataFolderLock.Acquire(temp.File("data"));
        var settings = new FileSettings(folder);
        using var run = new HostRun(new HostOptions(), null, settings, new SteppedClock(DateTime.Now), windowed: false, folder);
        run.Start();
        var records = run.Engine.RequireService<RecordsFile>();
        records.Record(Round, perks: 2, newBest: true);
        records.SaveBestReplay("{}"u8);
        Assert.True(run.Replays.HasBestRound);

        run.Engine.RequireService<ShellHooks>().RaiseRecordsReset();

        Assert.Empty(records.Book.Rounds);
        Assert.Equal(RecordTotals.None, records.Book.Totals);
        Assert.False(File.Exists(records.BestReplayPath));
        Assert.False(run.Replays.HasBestRound);
        // Reopening reads from disk, which proves that the file was cleared and not just the book
        // in memory.
        Assert.Empty(RecordsFile.Open(folder.Folder).Book.Rounds);
    }

    protected override void CleanUp() => temp.Dispose();
}
