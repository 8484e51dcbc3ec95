using System.Globalization;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Scenes;
using Downdraft.Score;

namespace Downdraft.Shell;

/// <summary>
/// The table of the best rounds and the totals under it, as labels in a panel: one row per
/// round (rank, score, depth, level, stars, time, date), the round just played on a gold band
/// when it entered the table, and a line for an empty table.
/// </summary>
internal sealed class RecordsTable
{
    public const string EmptyText = "No rounds yet. Play one!";

    /// <summary>Room the table takes in its panel, header and totals included.</summary>
    public const float Height = HeaderHeight + (RecordsBook.TableSize * RowHeight) + TotalsHeight;

    private const float HeaderHeight = 64f;
    private const float RowHeight = 58f;
    private const float TotalsHeight = 150f;
    private const float RowWidth = 840f;

    // Column centres and widths across the panel, from the rank on the left to the date.
    private static readonly (string Caption, float X, float Width)[] Columns =
    [
        ("#", -392f, 48f),
        ("SCORE", -298f, 130f),
        ("DEPTH", -170f, 130f),
        ("LVL", -72f, 70f),
        ("STARS", 10f, 100f),
        ("TIME", 110f, 110f),
        ("DATE", 300f, 260f),
    ];

    private readonly GameObject[] bands = new GameObject[RecordsBook.TableSize];
    private readonly Text[][] cells = new Text[RecordsBook.TableSize][];
    private readonly Text empty;
    private readonly Text totals;
    private readonly Text played;

    /// <summary>Composes the table in <paramref name="parent"/>, its top edge at <paramref name="top"/>.</summary>
    public RecordsTable(GameObject parent, float top)
    {
        Root = UiBuilder.Rect(parent, "Table", 0f, top - (Height / 2f), RowWidth, Height);

        // A darker ground keeps the small figures readable over whatever the shade lets through.
        UiBuilder.Panel(Root, "Ground", new RgbaColor(0.06f, 0.05f, 0.16f, 0.6f), 0f, 0f, RowWidth + 20f, Height);
        var y = (Height / 2f) - (HeaderHeight / 2f);
        foreach (var (caption, x, width) in Columns)
        {
            UiBuilder.Label(Root, "Header" + caption, caption, x, y, 32f, width).color = Palette.Caption;
        }

        for (var row = 0; row < RecordsBook.TableSize; row++)
        {
            y = (Height / 2f) - HeaderHeight - (RowHeight * row) - (RowHeight / 2f);
            var band = UiBuilder.Panel(Root, "Row" + (row + 1), row % 2 == 0 ? new RgbaColor(1f, 1f, 1f, 0.06f) : RgbaColor.Clear, 0f, y, RowWidth, RowHeight - 4f);
            bands[row] = band.gameObject;
            cells[row] = new Text[Columns.Length];
            for (var c = 0; c < Columns.Length; c++)
            {
                var (caption, x, width) = Columns[c];
                cells[row][c] = UiBuilder.Label(band.gameObject, caption == "#" ? "Rank" : Capitalised(caption), "", x, 0f, c == Columns.Length - 1 ? 32f : 38f, width);
            }
        }

        var listTop = (Height / 2f) - HeaderHeight;
        empty = UiBuilder.Label(Root, "Empty", EmptyText, 0f, listTop - (RowHeight * 2.5f), 52f, RowWidth);
        empty.color = Palette.Caption;

        var totalsY = (Height / 2f) - HeaderHeight - (RowHeight * RecordsBook.TableSize) - (TotalsHeight / 2f);
        totals = UiBuilder.Label(Root, "Totals", "", 0f, totalsY + 26f, 44f, RowWidth);
        played = UiBuilder.Label(Root, "Played", "", 0f, totalsY - 34f, 40f, RowWidth);
        played.color = Palette.Caption;
    }

    public GameObject Root { get; }

    /// <summary>Shows <paramref name="book"/>; <paramref name="highlight"/> is the row of the round just played, or -1.</summary>
    public void Fill(RecordsBook book, int highlight)
    {
        for (var row = 0; row < RecordsBook.TableSize; row++)
        {
            var shown = row < book.Rounds.Count;
            bands[row].SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var r = book.Rounds[row];
            string[] texts =
            [
                Number(row + 1),
                Number(r.Score),
                Depth.Text(r.Depth),
                Number(r.Level),
                Number(r.Stars),
                Clock(r.Seconds),
                r.EndedAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            ];
            var mine = row == highlight;
            bands[row].GetComponent<Image>()!.color = mine ? new RgbaColor(1f, 0.83f, 0.22f, 0.28f) : row % 2 == 0 ? new RgbaColor(1f, 1f, 1f, 0.06f) : RgbaColor.Clear;
            for (var c = 0; c < texts.Length; c++)
            {
                cells[row][c].text = texts[c];
                cells[row][c].color = mine ? Palette.Gold : Palette.Text;
            }
        }

        empty.gameObject.SetActive(book.Rounds.Count == 0);
        var t = book.Totals;
        totals.text = $"ROUNDS {Number(t.Rounds)}   STARS {Number(t.Stars)}   PERKS {Number(t.Perks)}";
        played.text = "TIME PLAYED " + Clock(t.Seconds);
    }

    /// <summary>The text shown in a cell: row from 0, column as in the header.</summary>
    public string Cell(int row, int column) => cells[row][column].text;

    /// <summary>Minutes and seconds, with hours in front once there are any: 0:42, 12:05, 1:02:09.</summary>
    internal static string Clock(double seconds)
    {
        var whole = (long)Math.Floor(Math.Max(0, seconds));
        var (h, m, s) = (whole / 3600, whole / 60 % 60, whole % 60);
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Capitalised(string caption) => caption[..1] + caption[1..].ToLowerInvariant();
}
