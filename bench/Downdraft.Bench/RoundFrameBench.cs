using BenchmarkDotNet.Attributes;
using Downdraft.Bench.Runs;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench;

/// <summary>
/// A frame of a running round of the real game, played by the autopilot (whose look at the screen
/// is part of each call), against a frame of an empty scene; and the reload of the game scene for
/// a new round with the frame that starts it. The frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RoundFrameBench
{
    private GameHarness round = null!;
    private GameHarness reloads = null!;
    private HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = GameContent.Load(AssetCatalog.FindRoot());
        round = new GameHarness(content, 7).Start();
        round.UntilRound();
        for (var i = 0; i < 600; i++)
        {
            round.Frame();
        }

        reloads = new GameHarness(content, 8).Start();
        reloads.Frame();
        empty = new HeadlessHost();
        empty.Register(0, new BenchScene("empty", scene => scene.CreateObject("Camera").AddComponent<Camera>()));
        empty.Load(0);
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Engine.Frame();

    [Benchmark]
    public void RoundFrameWithAutopilot() => round.Frame();

    [Benchmark]
    public void GameSceneReload()
    {
        reloads.Engine.Scenes.LoadNow(GameBootstrap.GameScene);
        reloads.Engine.Frame();
    }
}
