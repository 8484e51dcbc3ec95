/*
 * Checks what RecordsTable puts on screen for a given RecordsBook: cell texts, visible rows, the
 * highlighted round, the totals and the time format. Table builds a real table inside a one-scene
 * engine and returns it with its root object, so the tests can read cells through the table and
 * look up the rest by object path.
 */
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Shell;
using Downdraft.Tests.Platform;

namespace Downdraft.Tests.Records;

public class RecordsTableTests
{
    // The round just played is written in the game's gold.
    private static readonly RgbaColor Gold = new(1f, 0.83f, 0.22f);

    private static readonly DateTime Evening = new(2026, 12, 24, 20, 31, 5, DateTimeKind.Local);

    [Fact]
    public void The_table_lists_the_rounds_and_puts_the_round_just_played_on_the_gold_band()
    {
        var (table, root) = Table();
        var book = new RecordsBook();
        book.Add(new RoundRecord(90, 33, 4, 6, 95.5, Evening), perks: 2);
        book.Add(new RoundRecord(40, 12, 2, 3, 65.2, Evening.AddMinutes(3)), perks: 1);
        book.Add(new RoundRecord(7, 5, 1, 0, 9, Evening.AddDays(1)), perks: 0);

        table.Fill(book, highlight: 1);

        // Rows and the highlight count from 0 in code but from 1 in object names, so index 1 is
        // Row2. Its 65.2 seconds read 1:05, and 20:31:05 plus three minutes reads 20:34.
        Assert.Equal(["2", "40", "12 m", "2", "3", "1:05", "2026-12-24 20:34"], Enumerable.Range(0, 7).Select(c => table.Cell(1, c)));
        Assert.Equal(
            [true, true, true, false, false, false, false, false, false, false],
            Enumerable.Range(1, RecordsBook.TableSize).Select(r => root.Find($"Table/Row{r}")!.activeSelf));
        Assert.Equal(Gold, root.Find("Table/Row2/Score")!.GetComponent<Text>()!.color);
        Assert.NotEqual(Gold, root.Find("Table/Row1/Score")!.GetComponent<Text>()!.color);
        Assert.False(root.Find("Table/Empty")!.activeSelf);
        // Summed over the three rounds: stars 6 + 3 + 0 = 9 and perks 2 + 1 + 0 = 3. The time is
        // 95.5 + 65.2 + 9 = 169.7 seconds, cut to 169, or 2:49.
        Assert.Equal("ROUNDS 3   STARS 9   PERKS 3", root.Find("Table/Totals")!.GetComponent<Text>()!.text);
        Assert.Equal("TIME PLAYED 2:49", root.Find("Table/Played")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void An_empty_table_says_so_and_a_round_that_missed_it_lights_nothing()
    {
        var (table, root) = Table();
        table.Fill(new RecordsBook(), highlight: -1);
        Assert.True(root.Find("Table/Empty")!.activeSelf);
        Assert.DoesNotContain(Enumerable.Range(1, RecordsBook.TableSize), r => root.Find($"Table/Row{r}")!.activeSelf);

        var book = new RecordsBook();
        book.Add(new RoundRecord(5, 1, 1, 0, 3, Evening), perks: 0);
        table.Fill(book, highlight: -1);
        Assert.False(root.Find("Table/Empty")!.activeSelf);
        Assert.NotEqual(Gold, root.Find("Table/Row1/Score")!.GetComponent<Text>()!.color);
    }

    /// <summary>
    /// Fractions are dropped and negative times count as zero. 3729 is 3600 + 2 * 60 + 9, so it
    /// reads 1:02:09, with minutes padded to two digits once there is an hour.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(42.9, "0:42")]
    [InlineData(725, "12:05")]
    [InlineData(3729, "1:02:09")]
    [InlineData(-3, "0:00")]
    public void Times_read_as_minutes_and_seconds_with_hours_once_there_are_any(double seconds, string shown) =>
        Assert.Equal(shown, RecordsTable.Clock(seconds));


    private static (RecordsTable Table, GameObject Root) Table()
    {
        RecordsTable? table = null;
        GameObject? root = null;
        var engine = new Engine();
        engine.Scenes.Register(0, new SceneOf("records", scene =>
        {
            root = scene.CreateObject("Panel");
            table = new RecordsTable(root, 500f);
        }));
        // Loading runs the scene's callback before it returns, which is what fills both variables
        // and justifies the null-forgiving return.
        engine.Scenes.LoadNow(0);
        return (table!, root!);
    }
}
