namespace Downdraft.Platform;

/// <summary>
/// The times of the current frame. Game time drives routines and tweens; real time (seconds since
/// the app started, never paused or scaled) drives the score clock and the speed steps.
/// </summary>
public sealed class EngineTime
{
    /// <summary>Slack for comparing accumulated times, so 60 frames of 1/60 s count as one second.</summary>
    public const double Epsilon = 1e-9;

    public const float FixedDeltaTime = 0.02f;

    /// <summary>Game time since start, in seconds.</summary>
    public double time { get; internal set; }

    /// <summary>Game time of this frame.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Real time since start of this frame; equal to game time in a simulated run.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Real time in seconds since the app started.</summary>
    public double realtimeSinceStartup { get; internal set; }

    public long frameCount { get; internal set; }

    /// <summary>The local date and time, from the clock so tests can set it.</summary>
    public DateTime localNow { get; internal set; }
}
