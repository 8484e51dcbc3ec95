using Downdraft.Platform;

namespace Downdraft.Shell;

/// <summary>
/// A quiet line on the title screen saying which key opens the menu, since a press there starts
/// the round and the settings and records would otherwise be found only by trying Escape.
/// Blank where there is no menu to open. While another copy of the game holds the data folder
/// it says that nothing is kept instead: a player who started from a launcher never sees the log.
/// </summary>
public sealed class MenuKeyHint : Component
{
    public Text label = null!;

    private string? shown;

    /// <summary>The line for a keyboard or a pad, naming the records only where there is a records panel.</summary>
    // Whole constants, not joined pieces: the line is refreshed every frame and must not make a string each time.
    public static string For(bool pad, bool records) => (pad, records) switch
    {
        (true, true) => "START FOR SETTINGS AND RECORDS",
        (true, false) => "START FOR SETTINGS",
        (false, true) => "ESC FOR SETTINGS AND RECORDS",
        (false, false) => "ESC FOR SETTINGS",
    };

    public const string SavesNothingText = "NOT SAVING: ANOTHER COPY IS OPEN";

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var host = Engine.GetService<IShellHost>();
        var text = host is null ? ""
            : host.SavesNothing ? SavesNothingText
            : For(host.PadInUse, Engine.GetService<ShellHooks>()?.RecordsPanel is not null);
        if (text != shown)
        {
            shown = text;
            label.text = text;
        }
    }
}
