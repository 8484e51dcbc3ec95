/*
 * Checks how FileSettings behaves when its folder cannot be created. Both tests put a regular file
 * where a parent folder would have to be, then set values and save. The first reads the values
 * back from the same object and counts the warnings in the inherited log capture; the second
 * removes the obstacle and reads through a new object.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Settings;

[Collection("Static")]
public sealed class UnwritableFolderTests : SettingsTest
{
    // Its parent is a regular file, so it can never be created: unlike chmod, this holds for root too.
    private string Blocked => Path.Combine(Folder.Combine("a-file"), "downdraft");

    [Fact]
    public void Play_goes_on_in_memory_with_one_warning()
    {
        File.WriteAllText(Folder.Combine("a-file"), "not a folder");
        var settings = new FileSettings(Blocked);
        // Building the settings over an unusable folder logs nothing; the warning belongs to the
        // first save.
        Assert.Empty(Captured.Lines);

        settings.SetInt("highscore", 12);
        settings.Save();
        settings.SetFloat("highscoreDistance", -3000.5f);
        settings.Save();
        settings.SetString("inst", "x");
        settings.Save();

        // Three saves fail, yet one warning is logged.
        var warning = Assert.Single(Captured.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"The settings cannot be saved to '{Path.Combine(Blocked, "settings.json")}': ", warning.Text, StringComparison.Ordinal);
        Assert.Contains("Play goes on with them in memory", warning.Text, StringComparison.Ordinal);
        Assert.Equal(12, settings.GetInt("highscore"));
        Assert.Equal(-3000.5f, settings.GetFloat("highscoreDistance"));
        Assert.Equal("x", settings.GetString("inst"));
        // Failed saves count too.
        Assert.Equal(3, settings.SaveCount);
    }

    [Fact]
    public void A_later_save_still_reaches_the_folder_once_it_can_be_made()
    {
        File.WriteAllText(Folder.Combine("a-file"), "not a folder");
        var settings = new FileSettings(Blocked);
        settings.SetInt("highscore", 12);
        settings.Save();

        File.Delete(Folder.Combine("a-file"));
        settings.Save();

        // A second FileSettings shares no memory with the first, so 12 must have come from disk.
        Assert.Equal(12, new FileSettings(Blocked).GetInt("highscore"));
        Assert.Single(Captured.TextsAt(LogLevel.Warning));
    }
}
