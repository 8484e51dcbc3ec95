/*
 * Keeps a ranked table of at most ten rounds beside running totals, and turns both into JSON bytes
 * and back. Add counts a round in the totals before it looks for a row, so one too poor for the
 * table still counts. FromJson rebuilds a book and checks the rules Add keeps: the table's size,
 * scores that never rise down the list, and totals that cover at least the listed rounds.
 * RecordsFile loads through FromJson and saves the bytes of ToJson after a recorded round or a
 * clear.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Records;

/// <summary>
/// The table of the best rounds by score and the totals of all rounds, and their file form:
/// <c>{"version":1,"rounds":[{"score":..,"depth":..,"level":..,"stars":..,"seconds":..,"date":"2026-12-24T20:31:05"}],"totals":{"rounds":..,"stars":..,"perks":..,"seconds":..}}</c>.
/// Depths are metres; dates are local. A fault in a file comes out as <see cref="FormatException"/>
/// saying what is wrong.
/// </summary>
public sealed class RecordsBook
{
    public const int Version = 1;

    /// <summary>Rounds kept in the table.</summary>
    public const int TableSize = 10;

    /// <summary>
    /// Writing and exact parsing share this format, so changing it makes the dates in existing
    /// files unreadable. It holds whole seconds only; a fraction is lost on saving.
    /// </summary>
    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private readonly List<RoundRecord> rounds = [];

    /// <summary>The best rounds, highest score first; of equal scores the earlier round stays above.</summary>
    public IReadOnlyList<RoundRecord> Rounds => rounds;

    public RecordTotals Totals { get; private set; } = RecordTotals.None;

    /// <summary>Counts the round in the totals and puts it in the table if it is good enough; gives its row, or -1.</summary>
    public int Add(RoundRecord round, int perks)
    {
        Totals = Totals.Add(round, perks);
        var row = 0;
        // Passing equal scores as well as higher ones puts a newcomer below its ties. With 90, 70,
        // 70, 50 in the table, a new 70 walks past three rows and gets row 3.
        while (row < rounds.Count && rounds[row].Score >= round.Score)
        {
            row++;
        }

        // Only a full table whose scores all reach the new one lets the walk come this far; the
        // totals have counted the round already.
        if (row >= TableSize)
        {
            return -1;
        }

        rounds.Insert(row, round);
        // The insert can leave eleven rows, so the lowest goes. The new row is at most 9 here, so
        // the returned index is never the removed one.
        if (rounds.Count > TableSize)
        {
            rounds.RemoveAt(TableSize);
        }

        return row;
    }

    public void Clear()
    {
        rounds.Clear();
        Totals = RecordTotals.None;
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartArray("rounds");
            foreach (var r in rounds)
            {
                json.WriteStartObject();
                json.WriteNumber("score", r.Score);
                json.WriteNumber("depth", r.Depth);
                json.WriteNumber("level", r.Level);
                json.WriteNumber("stars", r.Stars);
                json.WriteNumber("seconds", Math.Round(r.Seconds, 3));
                json.WriteString("date", r.EndedAt.ToString(DateFormat, CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartObject("totals");
            json.WriteNumber("rounds", Totals.Rounds);
            json.WriteNumber("stars", Totals.Stars);
            json.WriteNumber("perks", Totals.Perks);
            json.WriteNumber("seconds", Math.Round(Totals.Seconds, 3));
            json.WriteEndObject();
            json.WriteEndObject();
        }

        // Disposing the writer flushes its last bytes into the buffer, so the copy is taken after
        // the using block; inside it the JSON could be cut short.
        return buffer.WrittenSpan.ToArray();
    }

    public static RecordsBook FromJson(ReadOnlyMemory<byte> bytes)
    {
        using (var document = JsonObjectDocument.Parse(bytes))
        {
            var root = document.RootElement;
            var version = Whole(root, "version", "the file");
            if (version != Version)
            {
                throw new FormatException($"it has version {version}; this game reads version {Version}");
            }

            var book = new RecordsBook();
            var list = Member(root, "rounds", "the file");
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"rounds\" is not a list");
            }

            var n = 0;
            foreach (var item in list.EnumerateArray())
            {
                n++;
                var where = $"round {n}";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{where} is not an object");
                }

                var dateText = Member(item, "date", where).GetString();
                if (!DateTime.TryParseExact(dateText, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                {
                    throw new FormatException($"{where} has the date \"{dateText}\", not a date and time like 2026-12-24T20:31:05");
                }

                // Whole's default limit is int.MaxValue, so these casts cannot overflow. The
                // parsed date carries no kind; SpecifyKind marks it local without shifting the
                // hour.
                book.rounds.Add(new RoundRecord(
                    (int)Whole(item, "score", where),
                    (int)Whole(item, "depth", where),
                    (int)Whole(item, "level", where),
                    (int)Whole(item, "stars", where),
                    Seconds(item, "seconds", where),
                    DateTime.SpecifyKind(date, DateTimeKind.Local)));
            }

            if (book.rounds.Count > TableSize)
            {
                throw new FormatException($"it lists {book.rounds.Count} rounds; the table holds {TableSize}");
            }

            // Add finds a row by walking down a table sorted best first, so an unsorted list would
            // misplace later rounds. Ties pass: 90, 70, 70 is accepted, while 70, 90 fails at
            // round 2.
            for (var i = 1; i < book.rounds.Count; i++)
            {
                if (book.rounds[i].Score > book.rounds[i - 1].Score)
                {
                    throw new FormatException($"round {i + 1} scores more than round {i}; the table is kept best first");
                }
            }

            var totals = Member(root, "totals", "the file");
            if (totals.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"totals\" is not an object");
            }

            book.Totals = new RecordTotals(
                Whole(totals, "rounds", "the totals", long.MaxValue),
                Whole(totals, "stars", "the totals", long.MaxValue),
                Whole(totals, "perks", "the totals", long.MaxValue),
                Seconds(totals, "seconds", "the totals"));
            // Add raises the count by one for each round while the table drops rows beyond ten, so
            // the total may exceed the rows but not fall below them.
            if (book.Totals.Rounds < book.rounds.Count)
            {
                throw new FormatException($"the totals count {book.Totals.Rounds} rounds, fewer than the {book.rounds.Count} in the table");
            }

            return book;
        }
    }

    private static JsonElement Member(JsonElement parent, string name, string where) =>
        parent.TryGetProperty(name, out var value) ? value : throw new FormatException($"{where} has no \"{name}\"");

    /// <summary>
    /// Table fields keep the default limit because they become int; the totals pass long.MaxValue.
    /// The kind is tested first, as TryGetInt64 throws on anything but a number. It returns false
    /// for 1.5 or a value beyond long, and both end in the FormatException.
    /// </summary>
    private static long Whole(JsonElement parent, string name, string where, long max = int.MaxValue)
    {
        var value = Member(parent, name, where);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var n) || n < 0 || n > max)
        {
            throw new FormatException($"{where} has \"{name}\": {value.GetRawText()}, not a whole number from 0");
        }

        return n;
    }

    private static double Seconds(JsonElement parent, string name, string where)
    {
        var value = Member(parent, name, where);
        // A huge literal such as 1e999 can parse to infinity, which the finite test turns away;
        // zero is accepted.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var s) || !double.IsFinite(s) || s < 0)
        {
            throw new FormatException($"{where} has \"{name}\": {value.GetRawText()}, not a number of seconds from 0");
        }

        return s;
    }
}
