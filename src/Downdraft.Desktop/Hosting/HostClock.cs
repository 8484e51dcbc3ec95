using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The engine's clock in a host run: it answers each frame with the reading the session handed
/// it, so a recorded session's readings can be played back exactly.
/// </summary>
public sealed class HostClock : IClock
{
    private ClockReading next;

    public void Set(ClockReading reading) => next = reading;

    public ClockReading NextFrame() => next;
}
