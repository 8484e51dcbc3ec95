/*
 * Times a single 1/60 s step of one particle system, which a headless scene creates and the setup
 * first brings to a steady state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Downdraft.Platform;

namespace Downdraft.Bench;

/// <summary>One frame of a busy effect: a thousand live particles under gravity, emitting as many as die.</summary>
[MemoryDiagnoser]
public class ParticleStepBench
{
    private ParticleSystem effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 9 });
        // A rate of 500 times a mean lifetime of 2 s gives about 1000 particles, which is also the
        // cap.
        host.Register(0, new BenchScene("effects", scene => effect = scene.CreateObject("Sparks").AddComponent(new ParticleSystem
        {
            looping = true,
            maxParticles = 1000,
            rateOverTime = 500f,
            startLifetime = new(1.5f, 2.5f),
            startSpeed = new(50f, 200f),
            startSize = new(4f, 12f),
            angularVelocity = new(-90f, 90f),
            colorOverLife = new ColorGradient(RgbaColor.White, RgbaColor.Clear),
            sizeOverLifeEnd = 0.2f,
            gravity = new Vector2(0f, -300f),
            shapeRadius = 20f,
        })));
        host.Load(0);
        // 300 steps are 5 s, twice the longest lifetime, so births and deaths have evened out
        // before timing starts.
        for (var i = 0; i < 300; i++)
        {
            effect.Simulate(1f / 60f);
        }
    }

    [Benchmark]
    public int Frame()
    {
        effect.Simulate(1f / 60f);
        return effect.particleCount;
    }
}
