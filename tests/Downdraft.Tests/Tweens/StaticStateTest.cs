using Downdraft.Level;
using GameEventSystem;

namespace Downdraft.Tests.Tweens;

/// <summary>Starts from an empty event bus and a fresh shared random generator, and leaves them so.</summary>
[Collection("Static")]
public abstract class StaticStateTest : IDisposable
{
    protected StaticStateTest()
    {
        EventManager.ResetForTests();
        Utils.ResetForTests();
    }

    public void Dispose()
    {
        EventManager.ResetForTests();
        Utils.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
