namespace Downdraft.Platform;

/// <summary>The frame loop's carried state: physics remainder, real time left out for game pauses, the clock's last reading, the pause as applied and as asked for.</summary>
internal readonly record struct EngineClockState(double PhysicsAccumulator, double PausedRealTime, double LastClockRealTime, bool GamePausedNow, bool GamePaused);
