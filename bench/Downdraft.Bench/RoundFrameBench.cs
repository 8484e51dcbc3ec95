using BenchmarkDotNet.Attributes;
using Downdraft.Autoplay;
using Downdraft.Bench.Runs;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench;

/// <summary>
/// A frame of a running round of the real game, played by the autopilot (whose look at the screen
/// is part of each call), against a frame of an empty scene; and the reload of the game scene for
/// a new round with the frame that starts it. The frame must not allocate. The event bus is
/// static, so each benchmark sets up only the game it runs.
/// </summary>
[MemoryDiagnoser]
public class RoundFrameBench
{
    private GameHarness round = null!;
    private GameHarness reloads = null!;
    private HeadlessHost empty = null!;

    [GlobalSetup(Target = nameof(RoundFrameWithAutopilot))]
    public void SetupRound()
    {
        round = new GameHarness(Content(), 7).Start();
        round.UntilRound();
        for (var i = 0; i < 600; i++)
        {
            round.Frame();
        }
    }

    [GlobalSetup(Target = nameof(GameSceneReload))]
    public void SetupReloads()
    {
        reloads = new GameHarness(Content(), 8).Start();
        reloads.Frame();
    }

    [GlobalSetup(Target = nameof(EmptySceneFrame))]
    public void SetupEmpty()
    {
        empty = new HeadlessHost();
        empty.Register(0, new BenchScene("empty", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        empty.Load(0);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Engine.Frame();

    [Benchmark]
    public void RoundFrameWithAutopilot() => round.Frame();

    private static GameContent Content() => GameContent.Load(AssetCatalog.FindRoot());

    [Benchmark]
    public void GameSceneReload()
    {
        reloads.Engine.Scenes.LoadNow(GameBootstrap.GameScene);
        reloads.Engine.Frame();
    }
}
