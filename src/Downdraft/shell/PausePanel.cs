/*
 * Composes all five buttons once, then on each opening picks the heading and shows only those that
 * apply at that moment.
 */
namespace Downdraft.Shell;

/// <summary>The menu Escape opens: in a round with Resume and Restart, elsewhere without them.</summary>
public sealed class PausePanel() : ShellPanel("PausePanel", "PAUSED")
{
    public const string OutsideRoundTitle = "MENU";

    private ShellItem resume = null!;
    private ShellItem restart = null!;
    private ShellItem records = null!;

    protected override void Compose()
    {
        resume = Button("Resume", "RESUME", () => Shell.CloseAll());
        restart = Button("Restart", "RESTART", () => Shell.Restart());
        Button("Settings", "SETTINGS", () => Shell.Open(Shell.Settings));
        records = Button("Records", "RECORDS", () => Shell.OpenRecords());
        Button("Quit", "QUIT", () => Shell.Host.Quit());
    }

    public override void Opened()
    {
        SetHeading(Shell.InRound ? Title : OutsideRoundTitle);
        // Set both ways on every opening, because the same buttons serve in and out of a round and
        // would otherwise keep their last state.
        resume.Visible = Shell.InRound;
        restart.Visible = Shell.InRound;
        // Without a records panel in the hooks, the button has nothing to open.
        records.Visible = Shell.Hooks.RecordsPanel is not null;
    }
}
