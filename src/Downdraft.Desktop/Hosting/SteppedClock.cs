using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The headless clock: every frame is <see cref="FrameSeconds"/> of real and game time, as with
/// the library's simulated clock, and a script can set the reading of a frame; the frames after
/// it go on from there.
/// </summary>
public sealed class SteppedClock(DateTime localStart) : IFrameClock
{
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public DateTime LocalStart { get; set; } = localStart;

    public double RealTime { get; private set; }

    public ClockReading NextFrame()
    {
        RealTime += FrameSeconds;
        return new ClockReading(RealTime, FrameSeconds, LocalStart.AddSeconds(RealTime));
    }

    public ClockReading HeldFrame() => new(RealTime, FrameSeconds, LocalStart.AddSeconds(RealTime));

    /// <summary>A frame with given readings, such as a recorded window frame.</summary>
    public ClockReading At(double realTime, double deltaTime)
    {
        RealTime = realTime;
        return new ClockReading(realTime, deltaTime, LocalStart.AddSeconds(realTime));
    }
}
