using Downdraft.Autoplay;
using Downdraft.Egg;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Scenes;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Bench.Runs;

/// <summary>
/// The real game, headless at 60 frames a second from the game scene on, with the real content
/// and an autopilot, for measures, soak and fuzz runs. The bus and the shared generator are
/// static, so only one harness runs at a time; making one resets them.
/// </summary>
public sealed class GameHarness
{
    private int boundLoads = -1;
    private GameManager? manager;
    private Progression? progression;
    private Rock? rock;
    private LevelGenerator? generator;

    public GameHarness(GameContent content, int seed, bool debugKeys = false, IStoredSettings? settings = null)
    {
        EventManager.ResetForTests();
        Utils.Seed(seed);
        Host = new HeadlessHost(new EngineOptions { Settings = settings ?? new MemorySettings(), Seed = seed, DebugKeys = debugKeys });
        Host.Audio.KeepsHistory = false;
        Host.Vibration.KeepsHistory = false;
        GameBootstrap.Configure(Host.Engine, content);
        Pilot = new Autopilot(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public Autopilot Pilot { get; }

    public GameManager Manager => Bound().manager!;

    public Progression Progression => Bound().progression!;

    public Rock Rock => Bound().rock!;

    public LevelGenerator Generator => Bound().generator!;

    /// <summary>Loads the game scene, as the splash does when its clip ends.</summary>
    public GameHarness Start()
    {
        Host.Load(GameBootstrap.GameScene);
        return this;
    }

    /// <summary>One frame with the autopilot at the finger.</summary>
    public void Frame()
    {
        Pilot.Tick();
        Engine.Frame();
    }

    /// <summary>Runs frames until a round is under way.</summary>
    public void UntilRound(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && Manager.currentState != GameManager.GameState.GAME; i++)
        {
            Frame();
        }
    }

    private GameHarness Bound()
    {
        if (boundLoads != Engine.Scenes.LoadCount)
        {
            boundLoads = Engine.Scenes.LoadCount;
            var scene = Engine.Scenes.activeScene ?? throw new InvalidOperationException("no scene is loaded");
            manager = Find<GameManager>(scene, "Managers/GameManager");
            progression = Find<Progression>(scene, "Managers/Progression");
            rock = Find<Rock>(scene, "World/Player");
            generator = Find<LevelGenerator>(scene, "World/Level");
        }

        return this;
    }

    private static T Find<T>(Scene scene, string path)
        where T : class =>
        scene.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"the game scene has no {typeof(T).Name} at {path}");
}
