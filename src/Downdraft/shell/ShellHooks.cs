namespace Downdraft.Shell;

/// <summary>
/// Where other parts of the game plug into the menus (an engine service): the panel the
/// "Records" item opens (the item is offered only once one is supplied), and the news that the
/// player reset the records, after the best score and depth in the stored settings were cleared.
/// </summary>
public sealed class ShellHooks
{
    /// <summary>Makes the records panel; asked once, the first time the item is chosen.</summary>
    public Func<ShellPanel>? RecordsPanel { get; set; }

    /// <summary>The player confirmed "reset records"; clear every other record of rounds played.</summary>
    public event Action? RecordsReset;

    internal void RaiseRecordsReset() => RecordsReset?.Invoke();
}
