namespace Downdraft.Desktop.CommandLine;

/// <summary>What the command line asked for. Unset values are null: the script, the preferences or a default decide.</summary>
public sealed record HostOptions
{
    public ScreenSize? Screen { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to use the remembered choice.</summary>
    public bool? Fullscreen { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public bool Debug { get; init; }

    public bool Mute { get; init; }

    /// <summary>Turns reduce motion on for this run, whatever the stored choice.</summary>
    public bool ReduceMotion { get; init; }

    public bool Headless { get; init; }

    public string? ScriptPath { get; init; }

    public string? RecordPath { get; init; }

    public string? TracePath { get; init; }

    /// <summary>A replay file to play instead of starting at the splash.</summary>
    public string? ReplayPath { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Prints every log line to the terminal in a window run, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Frames to time in a window after a warm-up, then exit printing the figures (update and draw
    /// times, time to the first frame); not in the help, it serves bench/measure.sh.
    /// </summary>
    public int? MeasureFrames { get; init; }

    /// <summary>Runs the host's own test card instead of the game.</summary>
    public bool Demo { get; init; }
}
