namespace Downdraft.Shell;

/// <summary>What a key or pad button asks of a menu.</summary>
public enum ShellCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Activate,
    Back,

    /// <summary>The pad's Start: leaves the menus altogether.</summary>
    Close,
}
