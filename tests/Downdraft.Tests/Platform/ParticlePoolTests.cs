/*
 * Exercises ParticlePool through a headless host: handing out and reusing instances, placing them,
 * outliving scene reloads and refusing bad requests. Each test calls Run, which replaces host,
 * pool and caller with fresh ones, then takes instances with pool.Get. An instance becomes free
 * when its effect has played out and switched it off, or when its caller is switched off, so reuse
 * tests first call PlayOut or cut the effect short.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class ParticlePoolTests
{
    private readonly GameObject hit = Template("Hit");
    private HeadlessHost host = null!;
    private ParticlePool pool = null!;
    private GameObject caller = null!;

    /// <summary>A short one-shot effect placed 4 units above wherever it is put.</summary>
    private static GameObject Template(string name, bool deactivateWhenDone = true)
    {
        var template = GameObject.CreateTemplate(name);
        template.transform.localPosition = new Vector3(0, 4, 0);
        // With duration 0 the burst of 3 is the whole emission, and the particles live 0.25 s, two
        // frames of the clock set in Run.
        template.AddComponent(new ParticleSystem
        {
            duration = 0f,
            startLifetime = new(0.25f),
            bursts = [new(0f, 3)],
            deactivateWhenDone = deactivateWhenDone,
        });
        return template;
    }

    /// <summary>
    /// The build callback runs on every load, so after a reload caller is a new object and more has
    /// been called again.
    /// </summary>
    private void Run(Action<Scene>? more = null)
    {
        host = new HeadlessHost(new EngineOptions { Seed = 5 }, new SimulatedClock(0.125));
        pool = new ParticlePool(host.Engine);
        host.Engine.SetService(pool);
        host.Register(0, new SceneOf("game", scene =>
        {
            caller = scene.CreateObject("Caller");
            caller.transform.localPosition = new Vector3(100, 200, 0);
            caller.transform.localScale = new Vector3(2, 2, 1);
            more?.Invoke(scene);
        }));
        host.Load(0);
    }

    /// <summary>Long enough for every effect handed out to play out.</summary>
    private void PlayOut() => host.Step(3);

    [Fact]
    public void The_pool_hands_out_free_instances_first_and_grows_when_none_is_free()
    {
        Run();
        var a = pool.Get(hit);
        var b = pool.Get(hit);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.InstanceCount);
        Assert.Same(host.Engine.GetService<ParticlePool>(), pool);

        PlayOut();
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);

        // Free instances come back in the order they were made, a before b, with the effect
        // already restarted. Once both are playing again, the next request has to create a third.
        var again = pool.Get(hit);
        Assert.Same(a, again);
        var effect = again.GetComponent<ParticleSystem>()!;
        Assert.True(effect.isPlaying);
        Assert.Equal(3, effect.particleCount);
        Assert.Same(b, pool.Get(hit));
        var third = pool.Get(hit);
        Assert.NotSame(a, third);
        Assert.NotSame(b, third);
        Assert.Equal(3, pool.InstanceCount);
        Assert.Equal(1, pool.TemplateCount);
    }

    [Fact]
    public void By_default_an_instance_sits_under_a_root_at_the_origin_so_its_local_place_is_its_world_place()
    {
        Run();
        var a = pool.Get(hit);
        var root = a.Parent!;
        Assert.Equal(ParticlePool.RootName, root.name);
        Assert.Null(root.Parent);
        Assert.Same(host.Scene, root.Scene);
        Assert.Equal(Vector3.Zero, root.transform.position);
        Assert.Equal(Vector3.One, root.transform.lossyScale);
        // The 4 is the template's own offset, kept unchanged because the root adds no offset or
        // scale.
        Assert.Equal(new Vector3(0, 4, 0), a.transform.position);

        a.transform.position = new Vector3(540, 960, 0);
        Assert.Equal(new Vector3(540, 960, 0), a.transform.localPosition);
        Assert.Same(root, pool.Get(hit).Parent);
    }

    [Fact]
    public void Under_a_callers_object_a_local_position_places_it_at_the_caller_and_a_reused_one_moves_back()
    {
        Run();
        var a = pool.Get(hit, caller);
        Assert.Same(caller, a.Parent);
        // The caller's scale doubles the template's offset: 200 + 2 * 4 = 208.
        Assert.Equal(new Vector3(100, 208, 0), a.transform.position);

        a.transform.localPosition = new Vector3(7, 7, 0);
        a.transform.localScale = new Vector3(3, 3, 1);
        PlayOut();
        // Reuse has to undo what the previous user did: place and scale return to the template's,
        // and the instance moves from the caller to the root.
        var reused = pool.Get(hit);
        Assert.Same(a, reused);
        Assert.Equal(ParticlePool.RootName, reused.Parent!.name);
        Assert.Equal(new Vector3(0, 4, 0), reused.transform.position);
        Assert.Equal(Vector3.One, reused.transform.localScale);
        Assert.Empty(caller.Children);
    }

    [Fact]
    public void An_instance_cut_short_by_its_caller_switching_off_is_free_and_one_under_a_destroyed_caller_comes_back()
    {
        Run();
        var a = pool.Get(hit, caller);
        // No PlayOut is needed here: an instance whose parent is switched off counts as free, and
        // moving it under the root makes it active again.
        caller.SetActive(false);
        var b = pool.Get(hit);
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        Assert.Equal(3, b.GetComponent<ParticleSystem>()!.particleCount);

        var c = pool.Get(hit);
        caller.SetActive(true);
        var d = pool.Get(hit, caller);
        host.Engine.Destroy(caller);
        // One frame of 0.125 s is shorter than the 0.25 s lifetime, so d has not simply played
        // out: it was taken from under the destroyed caller, switched off and put back under the
        // root.
        host.Step();
        Assert.False(d.IsDestroyed);
        Assert.False(d.activeSelf);
        Assert.Equal(ParticlePool.RootName, d.Parent!.name);
        Assert.Equal(3, pool.InstanceCount);

        PlayOut();
        Assert.Equal([b, c, d], new[] { pool.Get(hit), pool.Get(hit), pool.Get(hit) });
        Assert.Equal(3, pool.InstanceCount);
    }

    [Fact]
    public void A_hundred_reloads_leave_the_pool_and_the_scenes_the_size_they_were()
    {
        GameObject? keeper = null;
        Run(scene =>
        {
            if (keeper is null)
            {
                keeper = scene.CreateObject("Keeper");
                host.Engine.DontDestroyOnLoad(keeper);
            }
        });

        (int Instances, int Held, int Templates, int Objects, int Components, int Kept) Round()
        {
            // Four instances of hit and one of a new template make the 5 instances and 2 templates
            // of the first round. The reload then destroys the one taken for the scene, while the
            // one under keeper stays.
            var inScene = pool.Get(hit);
            pool.Get(hit, caller);
            var kept = pool.Get(hit, keeper);
            pool.Get(hit);

            // A scene that makes its own template at every load must not leave them piling up.
            pool.Get(Template("Made by this scene"));
            PlayOut();
            var sizes = (pool.InstanceCount, pool.HeldCount, pool.TemplateCount, host.Scene!.ObjectCount, host.Engine.LiveComponentCount, host.Engine.Scenes.Persistent.ObjectCount);
            host.Engine.Scenes.LoadScene(0);
            host.Step();
            Assert.True(inScene.IsDestroyed);
            Assert.False(kept.IsDestroyed);
            return sizes;
        }

        var first = Round();
        var second = Round();
        for (var i = 0; i < 98; i++)
        {
            Round();
        }

        // The second round is the baseline because, like the later ones, it starts with a kept
        // instance already in the pool, while the first starts empty.
        Assert.Equal(second, Round());
        Assert.Equal((5, 5, 2), (first.Instances, first.Held, first.Templates));
        // After the reload just the instance under keeper is still held; the template made by the
        // scene has left nothing behind.
        Assert.Equal(1, pool.HeldCount);
        Assert.Equal(2, first.Kept);
        // One load in Run and one in each of the 1 + 1 + 98 + 1 = 101 rounds make 102.
        Assert.Equal(102, host.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Effects_kept_ready_wait_switched_off_and_draw_no_random_number_until_handed_out()
    {
        float NextDraw(bool keepReady)
        {
            Run();
            if (keepReady)
            {
                pool.KeepReady(hit, 3);
            }

            host.Engine.Scenes.LoadScene(0);
            host.Step();
            return host.Engine.Random.value;
        }

        // The plain run comes first because the checks further down read the pool left by the
        // second run. Equal values from the same seed show that preparing effects draws nothing,
        // and the count of 3 shows the stock is there after a reload.
        var plain = NextDraw(keepReady: false);
        Assert.Equal(plain, NextDraw(keepReady: true));
        Assert.Equal(3, pool.InstanceCount);

        var handed = pool.Get(hit);
        Assert.True(handed.activeInHierarchy);
        Assert.Equal(3, handed.GetComponent<ParticleSystem>()!.particleCount);
        Assert.Equal(3, pool.InstanceCount);
    }

    [Fact]
    public void Bad_requests_are_refused_with_the_reason()
    {
        host = new HeadlessHost();
        pool = new ParticlePool(host.Engine);
        var noScene = Assert.Throws<InvalidOperationException>(() => pool.Get(hit));
        Assert.Contains("no scene is loaded", noScene.Message, StringComparison.Ordinal);

        Run();
        // The pool relies on an effect switching itself off to know that it is free, so one that
        // stays on is refused.
        var lingering = Assert.Throws<ArgumentException>(() => pool.Get(Template("Glow", deactivateWhenDone: false)));
        Assert.Contains("'Glow' needs a ParticleSystem with deactivateWhenDone", lingering.Message, StringComparison.Ordinal);
        var bare = Assert.Throws<ArgumentException>(() => pool.Get(GameObject.CreateTemplate("Bare")));
        Assert.Contains("'Bare' needs a ParticleSystem", bare.Message, StringComparison.Ordinal);

        host.Engine.Destroy(caller);
        // Destroy takes effect at the end of a frame, so without this Step the caller would not
        // yet count as destroyed.
        host.Step();
        var gone = Assert.Throws<ArgumentException>(() => pool.Get(hit, caller));
        Assert.Contains("under 'Caller': that object has been destroyed", gone.Message, StringComparison.Ordinal);
        Assert.Equal(0, pool.InstanceCount);
    }
}
