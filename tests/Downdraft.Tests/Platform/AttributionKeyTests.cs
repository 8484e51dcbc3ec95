using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

[Collection("Static")]
public class AttributionKeyTests
{
    private const string Good = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    public AttributionKeyTests() => Log.ResetForTests();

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
        var key = AttributionKey.Resolve(_ => Good + "\n", folder);
        Assert.Equal(Good, key.Value);
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(Good, key.ToString(), StringComparison.Ordinal);
    }
}
