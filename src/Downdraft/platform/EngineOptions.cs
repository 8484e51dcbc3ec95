namespace Downdraft.Platform;

/// <summary>How a run is set up: its clock, screen, stored settings, seed and debug switch.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new SimulatedClock();

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public IStoredSettings Settings { get; init; } = new MemorySettings();

    /// <summary>Seed of the engine's random generator; null seeds it from the time of day.</summary>
    public int? Seed { get; init; }

    public bool DebugKeys { get; init; }

    /// <summary>Physics steps allowed in one frame; after a long stall the rest of the time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}
