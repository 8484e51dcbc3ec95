/*
 * Saves records through one FileSettings and reads them through another on the same folder, so a
 * value can pass from one to the other only by way of the file. Further tests pin the JSON layout,
 * the defaults for missing keys and for keys of another kind, and the line between what is in
 * memory and what has been saved. The last ones follow the backup: a save turns the previous main
 * file into settings.json.bak, which is loaded when the main file is gone.
 */
using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Tests.Settings;

[Collection("Static")]
public sealed class FileSettingsTests : SettingsTest
{
    /// <summary>
    /// The boxed type of a value decides which setter and getter are used, so 12 and 12f are
    /// different cases. The rows cover the ends of the int and float ranges, floats that JSON
    /// numbers cannot express (NaN and the infinities), fractions such as 0.1f that need enough
    /// digits to survive, and text or keys that need escaping.
    /// </summary>
    public static TheoryData<string, object> Records => new()
    {
        { "highscore", 12 },
        { "zero", 0 },
        { "lowest", int.MinValue },
        { "highest", int.MaxValue },
        { "highscoreDistance", -3000.5f },
        { "tenth", 0.1f },
        { "third", 1f / 3f },
        { "negativeZero", -0f },
        { "tiniest", float.Epsilon },
        { "largest", float.MaxValue },
        { "mostNegative", float.MinValue },
        { "notANumber", float.NaN },
        { "up", float.PositiveInfinity },
        { "down", float.NegativeInfinity },
        { "wholeFloat", 12f },
        { "inst", "-8584062361523891" },
        { "empty", "" },
        { "quoted", "say \"hi\" \\ back\nslash\ttab\u0001" },
        { "unicode", "Grüße, 雪, 🐣" },
        { "looksLikeJson", "{\"int\":1}" },
        { "", "empty key" },
        { "key with \"quotes\" and ünï", 7 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_comes_back_exactly_in_a_new_instance(string key, object value)
    {
        var first = Open();
        Set(first, key, value);
        first.Save();

        var second = Open();

        Assert.True(second.HasKey(key));
        // A row of a new type needs a case both here and in Set. The defaults passed below differ
        // from the stored value, so a getter that fell back to its default would fail the test.
        switch (value)
        {
            case int i:
                // For int.MaxValue the addition wraps to int.MinValue in C#'s default unchecked
                // arithmetic, which still differs from i.
                Assert.Equal(i, second.GetInt(key, defaultValue: i + 1));
                break;
            case float f:
                // Compares bits because 0f and -0f are equal as numbers: negative zero has the
                // sign bit set, so a lost sign would go unnoticed otherwise.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(second.GetFloat(key, defaultValue: 99f)));
                break;
            case string s:
                Assert.Equal(s, second.GetString(key, defaultValue: "default"));
                break;
        }

        Assert.Empty(Captured.Lines);
    }

    [Fact]
    public void The_file_tags_each_value_with_its_kind()
    {
        var settings = Open();
        settings.SetInt("highscore", 12);
        settings.SetFloat("highscoreDistance", -3000.5f);
        settings.SetString("inst", "-8584");
        settings.Save();

        using var file = JsonDocument.Parse(File.ReadAllBytes(Folder.Combine("settings.json")));
        var root = file.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        var values = root.GetProperty("values");
        // GetRawText gives the token as it stands in the file, so this also proves that the number
        // is written without quotes.
        Assert.Equal("12", values.GetProperty("highscore").GetProperty("int").GetRawText());
        Assert.Equal("-3000.5", values.GetProperty("highscoreDistance").GetProperty("float").GetRawText());
        Assert.Equal("-8584", values.GetProperty("inst").GetProperty("text").GetString());
    }

    /// <summary>
    /// The kind is part of the record and nothing is converted: neither the int 12 read as a float
    /// nor the text 12 read as an int gives 12.
    /// </summary>
    [Fact]
    public void Reading_a_key_as_another_kind_gives_the_default()
    {
        var first = Open();
        first.SetInt("count", 12);
        first.SetFloat("ratio", 12f);
        first.SetString("label", "12");
        first.Save();

        var second = Open();

        Assert.Equal(-1f, second.GetFloat("count", -1f));
        Assert.Equal("none", second.GetString("count", "none"));
        Assert.Equal(-1, second.GetInt("ratio", -1));
        Assert.Equal(-1, second.GetInt("label", -1));
        Assert.Equal(-1f, second.GetFloat("label", -1f));
    }

    [Fact]
    public void Missing_keys_give_the_default_and_are_not_there()
    {
        var settings = Open();

        Assert.False(settings.HasKey("highscore"));
        Assert.Equal(0, settings.GetInt("highscore"));
        Assert.Equal(5, settings.GetInt("highscore", 5));
        Assert.Equal(0f, settings.GetFloat("distance"));
        Assert.Equal(2.5f, settings.GetFloat("distance", 2.5f));
        Assert.Equal("", settings.GetString("inst"));
        Assert.Equal("x", settings.GetString("inst", "x"));
    }

    /// <summary>
    /// A key holds one record whatever its kind, so the text pushes out the int, and GetInt then
    /// gives 0 as for a missing key.
    /// </summary>
    [Fact]
    public void Setting_a_key_again_replaces_its_kind()
    {
        var first = Open();
        first.SetInt("value", 3);
        first.SetString("value", "three");
        first.Save();

        var second = Open();

        Assert.Equal("three", second.GetString("value"));
        Assert.Equal(0, second.GetInt("value"));
    }

    [Fact]
    public void Only_what_was_saved_reaches_the_next_instance()
    {
        var first = Open();
        first.SetInt("kept", 1);
        first.SetInt("deleted", 2);
        first.Save();
        first.DeleteKey("deleted");
        first.SetInt("unsaved", 3);

        // Opened between the two saves but checked after the second. It must still show the first
        // save, kept and deleted, which means that an instance reads the file when it is built and
        // does not follow later changes.
        var beforeSecondSave = Open();
        first.Save();
        var afterSecondSave = Open();

        Assert.True(beforeSecondSave.HasKey("deleted"));
        Assert.False(beforeSecondSave.HasKey("unsaved"));
        Assert.Equal(1, afterSecondSave.GetInt("kept"));
        Assert.False(afterSecondSave.HasKey("deleted"));
        Assert.Equal(3, afterSecondSave.GetInt("unsaved"));
    }

    [Fact]
    public void Delete_all_then_save_leaves_no_records()
    {
        var first = Open();
        first.SetInt("a", 1);
        first.SetString("b", "two");
        first.Save();
        first.DeleteAll();

        // Checked before the save: DeleteAll empties the memory at once, while the file changes
        // with the Save below.
        Assert.False(first.HasKey("a"));
        first.Save();
        var second = Open();

        Assert.False(second.HasKey("a"));
        Assert.False(second.HasKey("b"));
    }

    [Fact]
    public void The_folder_is_created_on_the_first_save()
    {
        // Two levels are missing, new and downdraft inside it, so the save has to create parent
        // folders too.
        var nested = Folder.Combine(Path.Combine("new", "downdraft"));
        var first = new FileSettings(nested);
        first.SetInt("highscore", 4);
        first.Save();

        Assert.Equal(4, new FileSettings(nested).GetInt("highscore"));
        Assert.Empty(Captured.Lines);
    }

    /// <summary>
    /// Round 1 moves to the backup when round 2 is saved. The temporary files used while writing
    /// must be gone once Save returns.
    /// </summary>
    [Fact]
    public void Each_save_keeps_the_one_before_as_the_backup()
    {
        SaveTwoRounds();

        Assert.Equal(1, LoadAlone(Folder.Combine("settings.json.bak")).GetInt("round"));
        Assert.Equal(2, Open().GetInt("round"));
        Assert.False(File.Exists(Folder.Combine("settings.json.tmp")));
        Assert.False(File.Exists(Folder.Combine("settings.json.bak.tmp")));
    }

    /// <summary>
    /// A missing file is not treated as damage: the fallback to round 1 is logged as information,
    /// whereas a damaged main file brings a warning.
    /// </summary>
    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup_without_a_warning()
    {
        SaveTwoRounds();
        File.Delete(Folder.Combine("settings.json"));

        Assert.Equal(1, Open().GetInt("round"));
        Assert.Empty(Captured.TextsAt(LogLevel.Warning));
        Assert.Contains(Captured.TextsAt(LogLevel.Information), text => text.Contains("backup", StringComparison.Ordinal));
    }

    private FileSettings Open() => new(Folder.Path);

    /// <summary>
    /// Leaves round 2 in settings.json and round 1 in its backup, so the number read tells which
    /// file was loaded.
    /// </summary>
    private void SaveTwoRounds()
    {
        var settings = Open();
        settings.SetInt("round", 1);
        settings.Save();
        settings.SetInt("round", 2);
        settings.Save();
    }

    /// <summary>
    /// Picks the setter by the runtime type of the boxed value, matching the switch that reads the
    /// record back.
    /// </summary>
    private static void Set(IStoredSettings settings, string key, object value)
    {
        switch (value)
        {
            case int i:
                settings.SetInt(key, i);
                break;
            case float f:
                settings.SetFloat(key, f);
                break;
            case string s:
                settings.SetString(key, s);
                break;
        }
    }
}
