namespace Downdraft.Desktop.Hosting;

/// <summary>Whether play runs, and if not, what brings it back.</summary>
public enum PauseState
{
    Running,

    /// <summary>The window lost its focus or was minimized.</summary>
    FocusLost,

    /// <summary>The focus is back; the next press resumes play.</summary>
    AwaitingPress,
}
