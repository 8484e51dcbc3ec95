namespace Downdraft.Platform;

/// <summary>The one clock of a run. The host owns it; tests replace it with a simulated one.</summary>
public interface IClock
{
    /// <summary>Moves to the next frame and returns its readings.</summary>
    ClockReading NextFrame();
}
