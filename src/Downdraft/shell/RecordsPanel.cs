using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Scenes;

namespace Downdraft.Shell;

/// <summary>
/// The records: the table of the best rounds with their dates and the totals, the round just
/// played on a gold band when it made the table, and, outside a round, the best round to watch.
/// </summary>
public sealed class RecordsPanel(RecordsFile records, IReplayHost? replays) : ShellPanel("RecordsPanel", "RECORDS")
{
    public const string WatchText = "WATCH BEST ROUND";

    private const float NoteHeight = 90f;

    private RecordsTable table = null!;
    private ShellItem watch = null!;
    private Text note = null!;

    protected override float ContentHeight => RecordsTable.Height + NoteHeight;

    protected override void Compose()
    {
        table = new RecordsTable(Body, 0f);
        note = UiBuilder.Label(Body, "Note", "", 0f, 0f, 30f, 820f);
        note.color = Palette.Danger;
        watch = Button("WatchBest", WatchText, Watch);

        // The longest label of the menus: a size down keeps it on one line.
        watch.Label.fontSize = 52f;
        Button("Back", "BACK", () => Shell.Back());
    }

    public override void Opened()
    {
        // A watch would leave the round unfinished and uncounted, so it waits for the menu.
        watch.Visible = replays is { HasBestRound: true } && !Shell.InRound;
        Layout();
        var t = table.Root.transform.localPosition;
        table.Root.transform.localPosition = t with { Y = ContentTop - (RecordsTable.Height / 2f) };
        table.Fill(records.Book, records.JustPlayedRow);
        note.text = replays?.Fault ?? "";
        note.transform.localPosition = note.transform.localPosition with { Y = ContentTop - RecordsTable.Height - (NoteHeight / 2f) };
    }

    private void Watch()
    {
        Shell.CloseAll();
        replays?.WatchBestRound();
    }
}
