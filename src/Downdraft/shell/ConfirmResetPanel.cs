/*
 * Composes a note and two buttons, and places the note on each opening, once the layout is done.
 * Either button leads back to the panel before; only RESET clears the records first.
 */
using Downdraft.Scenes;

namespace Downdraft.Shell;

/// <summary>Asks before the records go; the focus starts on "keep them".</summary>
public sealed class ConfirmResetPanel() : ShellPanel("ConfirmResetPanel", "RESET RECORDS?")
{
    /// <summary>
    /// Set by Compose, so DefaultFocus has an item to give only after that.
    /// </summary>
    private ShellItem keep = null!;

    protected override float ContentHeight => 150f;

    protected override ShellItem? DefaultFocus => keep;

    protected override float HeadingSize => 84f;

    protected override void Compose()
    {
        var note = UiBuilder.Label(Body, "Note", "Bests, table and best round go for good.", 0f, 0f, 42f, 840f);
        note.gameObject.name = "Note";
        Button("Reset", "RESET", () =>
        {
            Shell.ResetRecords();
            Shell.Back();
        });
        keep = Button("Keep", "KEEP THEM", () => Shell.Back());
    }

    public override void Opened()
    {
        Layout();
        // Found by the name given in Compose; the two must match.
        var note = Body.Find("Note")!;
        note.transform.localPosition = note.transform.localPosition with { Y = ContentTop - 60f };
    }
}
