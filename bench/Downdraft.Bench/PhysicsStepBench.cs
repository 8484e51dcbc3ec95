/*
 * Times moving a crowd of mixed colliders and then stepping the physics over them. Setup has the
 * scene built by Build, which fills the lists of movers and velocities, and then calls Step many
 * times. Step is also the benchmark, so every call carries on from the positions that the last one
 * left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Downdraft.Platform;

namespace Downdraft.Bench;

/// <summary>
/// One physics step of a busy screen: 200 colliders (circles, turned boxes, wedges) of which
/// nine in ten move every step, each object with a component that hears its contacts.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Count = 200;
    private const int Width = 1080;
    private const int Height = 1920;

    /// <summary>
    /// Runs parallel to the velocities: Build adds to both together, and Step pairs them by index.
    /// </summary>
    private readonly List<Transform> movers = [];
    private readonly List<Vector2> velocities = [];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { Seed = 7 });
        host.Register(0, new BenchScene("contacts", Build));
        host.Load(0);

        // Warm up so the contact lists have reached their working size.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public int Step()
    {
        for (var i = 0; i < movers.Count; i++)
        {
            var t = movers[i];
            var p = t.localPosition;
            var v = velocities[i];
            var x = Wrap(p.X + v.X, Width);
            var y = Wrap(p.Y + v.Y, Height);
            t.localPosition = new Vector3(x, y, 0f);
        }

        host.Engine.Physics.Step();
        return host.Engine.Physics.ContactCount;
    }

    private void Build(Scene scene)
    {
        // The fixed seed gives the same layout and velocities on every run, so results can be
        // compared.
        var random = new Random(3);
        for (var i = 0; i < Count; i++)
        {
            var go = scene.CreateObject("Thing" + i);
            go.transform.localPosition = new Vector3(random.Next(Width), random.Next(Height), 0f);
            go.transform.localRotationZ = random.Next(360);
            // Of 200 objects, 120 are circles, 60 boxes and 20 polygons.
            Collider2D collider = (i % 10) switch
            {
                < 6 => new CircleCollider2D { radius = 20 + random.Next(30) },
                < 9 => new BoxCollider2D { size = new Vector2(30 + random.Next(60), 20 + random.Next(40)) },
                _ => new PolygonCollider2D { points = [new(-30, -20), new(30, -20), new(40, 10), new(0, 35), new(-40, 10)] },
            };
            // Every third object is solid, 67 in all; the other 133 are triggers.
            collider.isTrigger = i % 3 != 0;
            go.AddComponent(collider);
            go.AddComponent<ContactCounter>();
            // Objects 0, 10, 20 and so on, all circles, stay out of the lists and keep still.
            if (i % 10 != 0)
            {
                movers.Add(go.transform);
                velocities.Add(new Vector2(random.Next(-6, 7), random.Next(-6, 7)));
            }
        }
    }

    /// <summary>
    /// One correction is enough because a step is at most 6 units: 1083 becomes 3 and -2 becomes
    /// 1078 for a width of 1080.
    /// </summary>
    private static float Wrap(float value, float size) => value < 0f ? value + size : value >= size ? value - size : value;

    private sealed class ContactCounter : Component
    {
        public int contacts;

        protected internal override void OnTriggerEnter2D(Collider2D other) => contacts++;

        protected internal override void OnTriggerStay2D(Collider2D other) => contacts++;

        protected internal override void OnTriggerExit2D(Collider2D other) => contacts--;
    }
}
