using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Round;

/// <summary>
/// Starts each test from an empty bus and log, records every simple event sent, and runs scenes
/// composed by the test as the game scene (build index 1), as the game reloads it.
/// </summary>
public abstract class RoundTest : IDisposable
{
    protected RoundTest()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Captured = Log.Capture();
        EventManager.SendObserver = Sent.Add;
    }

    internal SavingSettings Settings { get; } = new();

    protected LogCapture Captured { get; }

    /// <summary>Every simple event sent, in order.</summary>
    protected List<SimpleEvent> Sent { get; } = [];

    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>Runs the scene; <paramref name="services"/> registers what the scene's creation work asks the engine for.</summary>
    protected HeadlessHost Run(Action<Scene> build, SimulatedClock? clock = null, int width = 1080, int height = 1920, bool debugKeys = false, Action<Engine>? services = null)
    {
        Host = new HeadlessHost(
            new EngineOptions { Settings = Settings, ScreenWidth = width, ScreenHeight = height, DebugKeys = debugKeys },
            clock ?? new SimulatedClock());
        services?.Invoke(Host.Engine);
        Host.Register(1, new SceneOf("game", build));
        Host.Load(1);
        return Host;
    }

    /// <summary>The simple events sent while <paramref name="act"/> ran.</summary>
    protected List<SimpleEvent> SentDuring(Action act)
    {
        var from = Sent.Count;
        act();
        return Sent[from..];
    }

    public void Dispose()
    {
        Captured.Dispose();
        EventManager.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
