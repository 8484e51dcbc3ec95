using System.Numerics;
using BenchmarkDotNet.Attributes;
using Downdraft.Platform;

namespace Downdraft.Bench;

/// <summary>
/// One physics step of 2,000 trigger boxes in a line, stacked up the screen (as a shaft lays out
/// its hazards) or spread across it: the broad phase must cost about the same either way.
/// </summary>
[MemoryDiagnoser]
public class BroadPhaseBench
{
    private const int Count = 2000;
    private const float Step = 30f;

    private HeadlessHost host = null!;

    [Params("stacked in y", "spread in x")]
    public string Layout { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { Seed = 7 });
        host.Register(0, new BenchScene("line", Build));
        host.Load(0);
        for (var i = 0; i < 20; i++)
        {
            Physics();
        }
    }

    [Benchmark]
    public int Physics()
    {
        host.Engine.Physics.Step();
        return host.Engine.Physics.ContactCount;
    }

    private void Build(Scene scene)
    {
        var stacked = Layout == "stacked in y";
        for (var i = 0; i < Count; i++)
        {
            var go = scene.CreateObject("Box" + i);

            // Neighbours overlap a little, so the line has contacts as a shaft does.
            var along = i * Step;
            go.transform.localPosition = stacked ? new Vector3(540f, along, 0f) : new Vector3(along, 960f, 0f);
            go.AddComponent(new BoxCollider2D { size = new Vector2(40f, 40f), isTrigger = true });
        }
    }
}
