/*
 * Checks where the game's data folder lies on each system. Resolve is handed the platform, a
 * lookup for environment variables and the home folder, so the rules of all three systems can be
 * tested on any one of them; Default takes no arguments and is checked just for its general shape.
 */
using System.Runtime.InteropServices;
using Downdraft.Platform;

namespace Downdraft.Tests.Settings;

public class DataFolderTests
{
    /// <summary>
    /// An empty or relative XDG_DATA_HOME counts as unset: relative/data leads to
    /// /home/me/.local/share. Variables of another system are ignored. Expected paths are built
    /// with Path.Combine because the separator is that of the machine running the test.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> Cases => new()
    {
        // system, XDG_DATA_HOME, LOCALAPPDATA, home, expected root (before "downdraft")
        { "linux", "/data/me", null, "/home/me", "/data/me" },
        { "linux", null, null, "/home/me", Path.Combine("/home/me", ".local", "share") },
        { "linux", "", null, "/home/me", Path.Combine("/home/me", ".local", "share") },
        { "linux", "relative/data", null, "/home/me", Path.Combine("/home/me", ".local", "share") },
        { "linux", null, @"C:\ignored", "/home/me", Path.Combine("/home/me", ".local", "share") },
        { "windows", null, @"C:\Users\me\AppData\Local", @"C:\Users\me", @"C:\Users\me\AppData\Local" },
        { "windows", "/data/ignored", null, "/c/me", Path.Combine("/c/me", "AppData", "Local") },
        { "osx", "/data/ignored", null, "/Users/me", Path.Combine("/Users/me", "Library", "Application Support") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Follows_each_systems_convention(string system, string? xdg, string? localAppData, string home, string root)
    {
        // A null entry and an absent name both come out of GetValueOrDefault as null, which is how
        // the lookup says that a variable is unset.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["LOCALAPPDATA"] = localAppData };

        var folder = DataFolder.Resolve(OSPlatform.Create(system.ToUpperInvariant()), name => environment.GetValueOrDefault(name), home);

        Assert.Equal(Path.Combine(root, "downdraft"), folder);
    }

    [Fact]
    public void Default_is_an_absolute_folder_named_downdraft()
    {
        var folder = DataFolder.Default();

        Assert.True(Path.IsPathRooted(folder), folder);
        Assert.Equal("downdraft", Path.GetFileName(folder));
    }
}
