namespace Downdraft.Platform;

/// <summary>A clock that advances a fixed step per frame: headless runs and tests.</summary>
public sealed class SimulatedClock : IClock
{
    private long frames;

    public SimulatedClock(double frameSeconds = 1.0 / 60.0, DateTime? start = null)
    {
        FrameSeconds = frameSeconds;
        LocalStart = start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    public double FrameSeconds { get; set; }

    /// <summary>The local date and time at the first frame.</summary>
    public DateTime LocalStart { get; set; }

    /// <summary>Time added to the next frame only: a stall, a long frame.</summary>
    public double PendingExtra { get; set; }

    public double RealTime { get; private set; }

    public ClockReading NextFrame()
    {
        var delta = FrameSeconds + PendingExtra;
        PendingExtra = 0;
        frames++;
        RealTime += delta;
        return new ClockReading(RealTime, delta, LocalStart.AddSeconds(RealTime));
    }
}
