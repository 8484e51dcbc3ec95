using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>A host's source of frame readings; a recorded or scripted frame can name its own readings.</summary>
public interface IFrameClock : IClock
{
    /// <summary>The local date and time at real time 0.</summary>
    DateTime LocalStart { get; }

    /// <summary>The reading of a frame at the given real time with the given game time step.</summary>
    ClockReading At(double realTime, double deltaTime);

    /// <summary>A frame of a game pause: its real time stands where the last frame left it, so the game never sees the pause.</summary>
    ClockReading HeldFrame();
}
