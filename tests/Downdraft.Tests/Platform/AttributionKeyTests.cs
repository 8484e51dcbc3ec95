/*
 * Checks how AttributionKey.Resolve gets a key from an environment lookup and from a key file in a
 * folder, and what it logs while doing so. Each test sets up its own temp folder, starts a log
 * capture and only then resolves, so the captured lines belong to that one call. A refused or
 * missing key must give a null Value and exactly one line, while an accepted key gives no line at
 * all. The log is static state, so it is reset before each case, and the "Static" collection keeps
 * these tests from running beside others in it.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

[Collection("Static")]
public class AttributionKeyTests
{
    /// <summary>
    /// 26 letters and 6 digits make the 32 characters a key must have.
    /// </summary>
    private const string Good = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    /// <summary>
    /// xUnit makes a new instance for each case, theory rows included, so no case sees log state
    /// left by the one before.
    /// </summary>
    public AttributionKeyTests() => Log.ResetForTests();

    public static TheoryData<string, string> OddKeyFiles => new()
    {
        // what stands where the key file goes, what the one warning says
        { "folder", "cannot be read (it is a folder, not a regular file)" },
        { "device", "cannot be read (it is a character device, not a regular file)" },
        { "huge", "is not 32 upper-case letters or digits" },
    };

    [Theory]
    [MemberData(nameof(OddKeyFiles))]
    public void A_key_file_that_is_no_small_regular_file_is_never_read_whole(string kind, string says)
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        var path = System.IO.Path.Combine(folder, AttributionKey.FileName);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            // Must stand before the plain "device" case, or Windows would go on to make a link to
            // a path it does not have.
            case "device" when OperatingSystem.IsWindows():
                Assert.Skip("no /dev/zero on Windows");
                break;
            case "device":
                // /dev/zero has no end, so reading it to the end would never return; the kind of
                // file has to be checked first.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // 1,000,032 characters whose first 32 are a good key by themselves: a reader that
                // took 32 characters and stopped would wrongly accept it.
                File.WriteAllText(path, Good + new string('A', 1_000_000));
                break;
        }

        using var log = Log.Capture();
        var key = AttributionKey.Resolve(_ => null, folder);

        Assert.Null(key.Value);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(says, line.Text, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each bad key breaks the rule in one way: lower-case letters at the right length, 3
    /// characters instead of 32, and a file with 32 characters ending in '!'. Having no key at all
    /// is no fault, so that row expects Information and not Warning.
    /// </summary>
    [Theory]
    [InlineData(null, null, LogLevel.Information, "no API key is set")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", null, LogLevel.Warning, "not 32 upper-case letters or digits")]
    [InlineData("ABC", null, LogLevel.Warning, "not 32 upper-case letters or digits")]
    [InlineData(null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ01234!", LogLevel.Warning, "attribution.key")]
    public void A_missing_or_malformed_key_keeps_attribution_off_with_one_line_that_never_shows_the_key(string? env, string? file, LogLevel level, string says)
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        if (file is not null)
        {
            File.WriteAllText(System.IO.Path.Combine(folder, AttributionKey.FileName), file);
        }

        using var log = Log.Capture();
        var key = AttributionKey.Resolve(_ => env, folder);

        Assert.Null(key.Value);
        var line = Assert.Single(log.Lines);
        Assert.Equal(level, line.Level);
        Assert.Contains(says, line.Text, StringComparison.Ordinal);
        foreach (var secret in new[] { env, file })
        {
            if (secret is { Length: > 3 })
            {
                Assert.DoesNotContain(secret, line.Text, StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void A_well_formed_key_from_the_environment_wins_over_the_file_and_is_not_logged()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(System.IO.Path.Combine(folder, AttributionKey.FileName), "bad");
        using var log = Log.Capture();
        // The environment value is 33 characters with its line break, yet Value must equal the 32
        // of Good, so the end is trimmed before the check. The file's "bad" would bring a warning
        // if it were judged, so the empty log also shows the file was left out.
        var key = AttributionKey.Resolve(_ => Good + "\n", folder);
        Assert.Equal(Good, key.Value);
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(Good, key.ToString(), StringComparison.Ordinal);
    }
}
