namespace Downdraft.Tests.Settings;

/// <summary>
/// A folder made read-only for one test, so nothing in it can be renamed: as root (for whom
/// permissions do not count) by a read-only bind mount on itself, otherwise by its mode. Skips the
/// test, saying why, when the mount cannot be made.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly Action undo;

    private ReadOnlyFolder(Action undo) => this.undo = undo;

    public static ReadOnlyFolder Make(string folder)
    {
        if (Environment.UserName == "root")
        {
            var (bound, why) = ExternalTool.Run("mount", "--bind", folder, folder);
            if (!bound)
            {
                Assert.Skip($"running as root, and a bind mount cannot be made here ({why}), so the folder cannot be made read-only");
            }

            var (remounted, whyNot) = ExternalTool.Run("mount", "-o", "remount,ro,bind", folder);
            if (!remounted)
            {
                ExternalTool.Run("umount", folder);
                Assert.Skip($"running as root, and the bind mount cannot be made read-only here ({whyNot})");
            }

            return new ReadOnlyFolder(() => ExternalTool.Run("umount", folder));
        }

        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new ReadOnlyFolder(() => File.SetUnixFileMode(folder, mode));
    }

    public void Dispose() => undo();
}
