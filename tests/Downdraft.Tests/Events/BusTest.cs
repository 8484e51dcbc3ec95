using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Events;

/// <summary>Starts every bus test from an empty bus and a log capture that hears only this test.</summary>
public abstract class BusTest : IDisposable
{
    protected BusTest()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Captured = Log.Capture();
    }

    protected List<string> Journal { get; } = [];

    protected LogCapture Captured { get; }

    protected Probe NewProbe(string name) => new(name, Journal);

    public void Dispose()
    {
        Captured.Dispose();
        EventManager.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
