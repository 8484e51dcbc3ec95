namespace Downdraft.Platform;

/// <summary>What the clock says at the start of a frame.</summary>
/// <param name="RealTime">Seconds since the app started.</param>
/// <param name="DeltaTime">Game time of this frame, in seconds.</param>
/// <param name="LocalNow">Local date and time.</param>
public readonly record struct ClockReading(double RealTime, double DeltaTime, DateTime LocalNow);
