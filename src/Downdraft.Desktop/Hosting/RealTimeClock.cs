using System.Diagnostics;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The window's clock: real time from a stopwatch, game time a fixed step per frame (the pacer
/// decides how many frames run), so the game's speed never depends on the monitor.
/// </summary>
public sealed class RealTimeClock(Func<double> frameSeconds) : IFrameClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private double last;

    // Real time spent in game pauses, left out of the readings.
    private double held;

    public DateTime LocalStart { get; } = DateTime.Now;

    /// <summary>Seconds since the clock started.</summary>
    public double Now => stopwatch.Elapsed.TotalSeconds;

    public ClockReading NextFrame()
    {
        last = Now;
        var real = last - held;
        return new ClockReading(real, frameSeconds(), LocalStart.AddSeconds(real));
    }

    public ClockReading HeldFrame()
    {
        var now = Now;
        held += now - last;
        last = now;
        var real = now - held;
        return new ClockReading(real, frameSeconds(), LocalStart.AddSeconds(real));
    }

    public ClockReading At(double realTime, double deltaTime) => new(realTime, deltaTime, LocalStart.AddSeconds(realTime));
}
