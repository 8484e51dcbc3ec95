/*
 * Takes two locks on one folder within a single process, so that the second plays another running
 * copy of the game. Order matters: the lock acquired first holds the folder. Settings and other
 * files opened through the second lock take their right to write from it, and the tests check what
 * is left on disk. The last test separates a folder that is taken from one that cannot be created.
 */
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Tests.Settings;

/// <summary>
/// One holder of a data folder at a time: a second lock on the same folder finds it taken, and
/// everything opened through it reads but never writes. The two-process case runs through the
/// executable in the fault table.
/// </summary>
[Collection("Static")]
public sealed class DataFolderLockTests : SettingsTest
{
    private const string Good = """{"version":1,"values":{"highscore":{"int":513}}}""";

    [Fact]
    public void The_second_lock_on_a_folder_is_refused_until_the_first_is_let_go()
    {
        using var first = DataFolderLock.Acquire(Folder.Path);
        using (var second = DataFolderLock.Acquire(Folder.Path))
        {
            Assert.True(first.Held);
            Assert.True(first.MayWrite);
            Assert.False(second.Held);
            Assert.True(second.TakenByAnotherCopy);
            Assert.False(second.MayWrite);
        }

        // Released by hand so that the third lock can prove the folder is free again. The using
        // declaration disposes first once more at the end, so a repeated Dispose has to be
        // harmless.
        first.Dispose();
        using var third = DataFolderLock.Acquire(Folder.Path);
        Assert.True(third.Held);
    }

    [Fact]
    public void A_copy_that_does_not_hold_the_folder_reads_the_records_and_saves_nothing()
    {
        File.WriteAllText(Folder.Combine("settings.json"), Good);
        using var first = DataFolderLock.Acquire(Folder.Path);
        using var second = DataFolderLock.Acquire(Folder.Path);

        var settings = new FileSettings(second, StoredRecordKinds.All);
        settings.SetInt("highscore", 27);
        settings.Save();
        var prefs = second.File("host-preferences.json", "host preferences");

        // The new value lives in memory alone: the getter gives 27 while the file keeps 513. The
        // refused saves are silent too, as the empty log shows.
        Assert.Equal(27, settings.GetInt("highscore"));
        Assert.False(settings.Writable);
        Assert.False(prefs.Save("{}"u8));
        Assert.Equal(Good, File.ReadAllText(Folder.Combine("settings.json")));
        Assert.False(File.Exists(Folder.Combine("settings.json.bak")));
        Assert.False(File.Exists(Folder.Combine("host-preferences.json")));
        Assert.Empty(Captured.Lines);
    }

    [Fact]
    public void A_copy_that_does_not_hold_the_folder_leaves_a_damaged_file_where_it_is()
    {
        File.WriteAllText(Folder.Combine("settings.json"), "{ damaged");
        using var first = DataFolderLock.Acquire(Folder.Path);
        using var second = DataFolderLock.Acquire(Folder.Path);

        _ = new FileSettings(second);

        var warning = Assert.Single(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains("another copy of the game is using the folder", warning, StringComparison.Ordinal);
        // Renaming is a write as well, so no corrupt file may appear. The names are sorted because
        // GetFiles promises no order.
        Assert.Equal(["downdraft.lock", "settings.json"], Directory.GetFiles(Folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// A path beneath a plain file cannot become a folder. MayWrite does not simply follow Held: it
    /// is false when another copy has the folder, but true here, where locking failed for the
    /// reason in Problem.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_made_is_not_locked_but_writers_still_try()
    {
        File.WriteAllText(Folder.Combine("a-file"), "not a folder");

        using var folder = DataFolderLock.Acquire(Path.Combine(Folder.Combine("a-file"), "downdraft"));

        Assert.False(folder.Held);
        Assert.False(folder.TakenByAnotherCopy);
        Assert.True(folder.MayWrite);
        Assert.NotNull(folder.Problem);
    }
}
