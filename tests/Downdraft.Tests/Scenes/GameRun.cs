using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Scenes;
using GameEventSystem;

namespace Downdraft.Tests.Scenes;

/// <summary>The real game scenes with the real assets, run headless at 60 frames a second.</summary>
internal sealed class GameRun
{
    private static GameContent? content;

    public GameRun(IStoredSettings? settings = null, int width = 1080, int height = 1920, int seed = 7)
    {
        EventManager.ResetForTests();
        Utils.Seed(seed);
        Host = new HeadlessHost(new EngineOptions { Settings = settings ?? new MemorySettings(), ScreenWidth = width, ScreenHeight = height, Seed = seed });
        EventManager.ConnectAll(e => Events.Add(e));
        GameBootstrap.Configure(Host.Engine, Content);
    }

    /// <summary>Loading and checking the assets once is enough for every test.</summary>
    public static GameContent Content => content ??= GameContent.Load(AssetCatalog.FindRoot());

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<SimpleEvent> Events { get; } = [];

    public Scene Scene => Host.Scene!;

    public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path)
        where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public GameRun StartGameScene()
    {
        Host.Load(GameBootstrap.GameScene);
        Host.Step();
        return this;
    }

    /// <summary>Touches the screen for a number of frames, then lifts the finger.</summary>
    public void Tap(int holdFrames = 3)
    {
        Host.Press();
        Host.Step(holdFrames);
        Host.Release();
        Host.Step(2);
    }
}
