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

    public DateTime LocalStart { get; } = DateTime.Now;

    /// <summary>Seconds since the clock started.</summary>
    public double Now => stopwatch.Elapsed.TotalSeconds;

    public ClockReading NextFrame()
    {
        var real = Now;
        return new ClockReading(real, frameSeconds(), LocalStart.AddSeconds(real));
    }

    public ClockReading At(double realTime, double deltaTime) => new(realTime, deltaTime, LocalStart.AddSeconds(realTime));
}
