/*
 * Measures TweenManager.Update in time and bytes over a fixed mix of tweens. Setup builds the
 * scene and tweens once, outside the measurement, and the benchmark advances the same tweens by
 * 1/60 s per call.
 */
using BenchmarkDotNet.Attributes;
using Downdraft.Platform;

namespace Downdraft.Bench;

/// <summary>One frame's tween pass over a thousand running tweens; it runs every frame, so it must not allocate.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TWEEN_COUNT = 1_000;
    private const float FRAME = 1f / 60f;

    private TweenManager tweens = null!;
    /// <summary>
    /// Written by the value tweens' callback, so the callback has a visible effect.
    /// </summary>
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        host.Register(0, new Composer());
        host.Load(0);
        tweens = host.Engine.Tweens;
        var scene = host.Scene!;
        Action<float> onValue = v => sink += v;
        for (var i = 0; i < TWEEN_COUNT; i++)
        {
            var go = scene.CreateObject("Thing" + i);
            var tween = (i % 4) switch
            {
                0 => tweens.ScaleTo(go.transform, 2f, 1f),
                1 => tweens.RotateZBy(go.transform, -360f, 2f),
                2 => tweens.FadeImage(go.AddComponent<Image>(), 0f, 0.5f),
                _ => tweens.Value(0f, 1f, 0.75f).OnUpdate(onValue),
            };
            // As 4, 31 and 3 share no factor, the thousand tweens cover all 372 combinations of
            // kind, ease and loop type.
            tween.SetEase((Ease)(i % 31)).SetLoops(-1, (LoopType)(i % 3));
        }

        // Runs one pass here, so first-update work stays out of the measurement.
        tweens.Update(FRAME, FRAME);
    }

    [Benchmark]
    public void UpdateThousandRunningTweens() => tweens.Update(FRAME, FRAME);

    private sealed class Composer : ISceneBuilder
    {
        public string Name => "bench";

        public void Build(Scene scene)
        {
        }
    }
}
