/*
 * Tests the book of best rounds: its ranking and running totals, its JSON form, and the refusal of
 * damaged files. Rounds come from one helper that derives most fields from the score, so a test
 * states only what matters to it. Books are built and parsed in memory, without touching the disk.
 */
using System.Text;
using Downdraft.Records;

namespace Downdraft.Tests.Records;

public class RecordsBookTests
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_table_keeps_the_ten_best_by_score_and_the_totals_count_every_round()
    {
        var book = new RecordsBook();
        // Twelve rounds for ten places, with one tie. The index also serves as stars and minute,
        // which tells the two rounds of 40 apart.
        var scores = new[] { 5, 40, 12, 40, 3, 99, 7, 18, 0, 25, 61, 2 };
        var rows = new List<int>();
        for (var i = 0; i < scores.Length; i++)
        {
            rows.Add(book.Add(Round(scores[i], stars: i, minute: i), perks: i % 2));
        }

        Assert.Equal([99, 61, 40, 40, 25, 18, 12, 7, 5, 3], book.Rounds.Select(r => r.Score));

        // Of equal scores the earlier round stays above.
        Assert.Equal([1, 3], book.Rounds.Where(r => r.Score == 40).Select(r => r.EndedAt.Minute));
        // The totals include the rounds of 0 and 2 that are not in the table: stars 0 to 11 add up
        // to 66, perks to 6 and seconds to 366.
        Assert.Equal(new RecordTotals(12, scores.Length * (scores.Length - 1) / 2, 6, 12 * 30.5), book.Totals);

        // The row each round took as it came: the fourth 40 went under the first one, the 2 missed the table.
        Assert.Equal(1, rows[3]);
        // Rows count from 0 and -1 means no place. By then the 61 has pushed out the 0, so the
        // lowest score left is 3 and a 2 cannot enter.
        Assert.Equal(-1, rows[11]);
    }

    /// <summary>
    /// The lower score is added first, so the sorted order has to survive the trip too, along with
    /// a fractional time.
    /// </summary>
    [Fact]
    public void The_file_form_reads_back_as_it_was_written()
    {
        var book = new RecordsBook();
        book.Add(Round(31, stars: 2, minute: 4) with { Seconds = 12.345 }, perks: 1);
        book.Add(Round(77, stars: 5, minute: 9), perks: 3);

        var again = RecordsBook.FromJson(book.ToJson());

        Assert.Equal(book.Rounds, again.Rounds);
        Assert.Equal(book.Totals, again.Totals);
        Assert.Contains("\"version\": 1", Encoding.UTF8.GetString(book.ToJson()));
    }

    /// <summary>
    /// Each text carries a single fault, from unreadable JSON to figures that contradict each
    /// other, such as a table with more rounds than the totals. All of them surface as
    /// FormatException, and the message counts rounds from 1.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"version":2,"rounds":[],"totals":{"rounds":0,"stars":0,"perks":0,"seconds":0}}""", "version 2")]
    [InlineData("""{"version":1,"totals":{"rounds":0,"stars":0,"perks":0,"seconds":0}}""", "no \"rounds\"")]
    [InlineData("""{"version":1,"rounds":[{"score":-1,"depth":0,"level":1,"stars":0,"seconds":1,"date":"2026-01-01T00:00:00"}],"totals":{"rounds":1,"stars":0,"perks":0,"seconds":1}}""", "round 1 has \"score\": -1")]
    [InlineData("""{"version":1,"rounds":[{"score":1,"depth":0,"level":1,"stars":0,"seconds":1,"date":"yesterday"}],"totals":{"rounds":1,"stars":0,"perks":0,"seconds":1}}""", "the date \"yesterday\"")]
    [InlineData("""{"version":1,"rounds":[{"score":1,"depth":0,"level":1,"stars":0,"seconds":1,"date":"2026-01-01T00:00:00"},{"score":5,"depth":0,"level":1,"stars":0,"seconds":1,"date":"2026-01-01T00:00:00"}],"totals":{"rounds":2,"stars":0,"perks":0,"seconds":2}}""", "round 2 scores more than round 1")]
    [InlineData("""{"version":1,"rounds":[{"score":1,"depth":0,"level":1,"stars":0,"seconds":1,"date":"2026-01-01T00:00:00"}],"totals":{"rounds":0,"stars":0,"perks":0,"seconds":1}}""", "fewer than the 1 in the table")]
    [InlineData("""{"version":1,"rounds":[],"totals":{"rounds":0,"stars":0,"perks":0,"seconds":"long"}}""", "the totals has \"seconds\"")]
    public void A_damaged_file_is_refused_saying_what_is_wrong(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => RecordsBook.FromJson(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The level uses integer division, so 31 points give level 2 and 99 give level 4. 30.5 seconds
    /// is exact in binary, which lets sums of it be compared without a tolerance.
    /// </summary>
    private static RoundRecord Round(int score, int stars, int minute) =>
        new(score, Depth: score * 2, Level: 1 + (score / 30), Stars: stars, Seconds: 30.5, EndedAt: Noon.AddMinutes(minute));
}
