using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Level;

/// <summary>
/// Starts from an empty bus and log, and writes every event sent into <see cref="Sent"/>: simple
/// events by name, a block removal as "destroy " and the object's name.
/// </summary>
[Collection("Static")]
public abstract class LevelTest : IDisposable
{
    protected LevelTest()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Utils.Seed(11);
        Captured = Log.Capture();
        EventManager.ConnectAll(onAny);
        EventManager.Connect<EventDestroyBall>(onDestroyBall);
    }

    protected List<string> Sent { get; } = [];

    protected LogCapture Captured { get; }

    protected MemorySettings Settings { get; } = new();

    protected HeadlessHost Host(Action<Scene> build, int width = 1080, int height = 1920, int seed = 7)
    {
        var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height, Seed = seed, Settings = Settings });
        host.Register(1, new SceneOf("level test", build));
        host.Load(1);
        return host;
    }

    /// <summary>A named object with a collider, to touch triggers with.</summary>
    protected static Collider2D Other(Scene scene, string name) => scene.CreateObject(name).AddComponent<BoxCollider2D>();

    protected int Count(SimpleEvent e) => Sent.Count(s => s == e.ToString());

    public void Dispose()
    {
        Captured.Dispose();
        EventManager.ResetForTests();
        Utils.ResetForTests();
        GC.SuppressFinalize(this);
    }

    private void onAny(SimpleEvent e) => Sent.Add(e.ToString());

    private void onDestroyBall(EventDestroyBall e) => Sent.Add("destroy " + e.destroyedObject.name);
}
