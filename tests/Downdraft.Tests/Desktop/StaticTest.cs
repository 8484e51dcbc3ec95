using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Desktop;

/// <summary>Starts a test that touches the bus, the log or the shared generator from a clean slate, and leaves one.</summary>
public abstract class StaticTest : IDisposable
{
    protected StaticTest()
    {
        Reset();
    }

    public void Dispose()
    {
        CleanUp();
        Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>The test's own clean-up, before the shared state is reset.</summary>
    protected virtual void CleanUp()
    {
    }

    private static void Reset()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Utils.ResetForTests();
    }
}
