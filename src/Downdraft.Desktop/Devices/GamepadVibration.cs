using Downdraft.Platform;

namespace Downdraft.Desktop.Devices;

/// <summary>
/// The vibration plug-in on a desktop: a rumble of the connected pad for the given time, stopped
/// by <see cref="Update"/> once it is over; a second request while one runs lasts to the later
/// end. Without a pad it does nothing, quietly.
/// </summary>
public sealed class GamepadVibration(IGamePad pad, Func<double> realTime) : IVibration
{
    private double? stopAt;

    public bool IsRumbling => stopAt is not null;

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0 || !pad.IsConnected)
        {
            return;
        }

        var end = realTime() + (milliseconds / 1000.0);
        if (stopAt is { } current && current >= end)
        {
            return;
        }

        if (pad.SetVibration(1f, 1f))
        {
            stopAt = end;
        }
    }

    /// <summary>Called every pass of the loop, paused or not, so a rumble never outlasts its time.</summary>
    public void Update()
    {
        if (stopAt is { } end && realTime() >= end)
        {
            Stop();
        }
    }

    public void Stop()
    {
        if (stopAt is not null)
        {
            stopAt = null;
            pad.SetVibration(0f, 0f);
        }
    }
}
