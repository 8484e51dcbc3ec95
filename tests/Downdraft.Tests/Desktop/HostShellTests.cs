/*
 * Checks that a HostShell writes menu choices to the preferences file and applies them again when
 * the next shell opens. Open loads the preferences from disk and hands them to a new shell around
 * the given session, so the file is the only link between two runs in a test. Warnings from
 * loading and from the shell gather in one list.
 */
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>The host's side of the menus: what it keeps in the preferences and how it reads them back.</summary>
public sealed class HostShellTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<string> warnings = [];

    public void Dispose() => temp.Dispose();

    private string PrefsPath => temp.File(HostPreferences.FileName);

    private HostShell Open(SessionFixture run) =>
        new(run.Session, HostPreferences.Load(PrefsPath, warnings.Add), PrefsPath, warnings.Add, startMuted: false);

    [Fact]
    public void Every_change_is_in_the_file_at_once_and_comes_back_with_the_next_run()
    {
        var shell = Open(new SessionFixture());
        shell.MusicVolume = 0.3f;
        shell.Muted = true;
        shell.ReduceMotion = true;
        Assert.True(shell.TrySetFingerKey(1, Key.J));

        // The first shell is neither closed nor told to save, so the values found here were
        // written by the setters themselves.
        var next = new SessionFixture();
        var again = Open(next);
        Assert.Equal(0.3f, again.MusicVolume, 4);
        Assert.True(again.Muted);
        Assert.True(next.Engine.Presentation.ReduceMotion);
        Assert.Equal([Key.Space, Key.J], next.Session.FingerKeys);
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_menus_hear_that_nothing_is_saved_only_while_another_copy_holds_the_folder()
    {
        using var first = DataFolderLock.Acquire(temp.Path);
        var own = new SessionFixture();
        own.Engine.SetService(first);
        Assert.False(Open(own).SavesNothing);

        // The first lock is held until the method ends, so this second one on the same folder is
        // acquired while the folder is taken. It must return an object and not throw, as the shell
        // reads its state.
        using var second = DataFolderLock.Acquire(temp.Path);
        var other = new SessionFixture();
        other.Engine.SetService(second);
        Assert.True(Open(other).SavesNothing);
    }

    /// <summary>
    /// The rows hold a list that is too short, a reserved key, an unknown name, a number in quotes
    /// and a refused pair. Enum parsing accepts "999" as a number, so a successful parse alone does
    /// not prove that the key exists.
    /// </summary>
    [Theory]
    [InlineData("[\"Space\"]")]
    [InlineData("[\"Space\",\"Escape\"]")]
    [InlineData("[\"Space\",\"Nothing\"]")]
    [InlineData("[\"Space\",\"999\"]")]
    [InlineData("[\"GamepadA\",\"Up\"]")]
    public void Stored_finger_keys_that_cannot_be_are_dropped_with_a_warning(string keys)
    {
        File.WriteAllText(PrefsPath, "{\"MusicVolume\":0.5,\"FingerKeys\":" + keys + "}");
        var run = new SessionFixture();
        var shell = Open(run);

        Assert.Equal(FingerKeyRules.Defaults, run.Session.FingerKeys);
        // Only the keys fall back to their defaults; the volume from the same file is kept.
        Assert.Equal(0.5f, shell.MusicVolume, 4);
        Assert.Contains(warnings, w => w.Contains("finger keys", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_key_changes_neither_the_session_nor_the_file()
    {
        var run = new SessionFixture();
        var shell = Open(run);
        Assert.False(shell.TrySetFingerKey(0, Key.M));
        // The file was never there, so this also shows that opening a shell writes nothing by
        // itself.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(FingerKeyRules.Defaults, run.Session.FingerKeys);
    }
}
