/*
 * Checks how ParticleSystem emits, moves, colours, ends and restarts particles, and which settings
 * it refuses, against numbers worked out by hand. Run builds a scene with one effect on a seeded
 * host with a fixed clock, and Seconds moves that host on by whole frames. Both use the host
 * field, so Seconds acts on the effect from the latest Run. Run's defaults, a 10 s lifetime and
 * speed 0, keep particles alive and still unless a test's setup changes that, which lets
 * particleCount stand for the number emitted.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

public class ParticleSystemTests
{
    /// <summary>Frames of an eighth of a second: times add up exactly.</summary>
    private const double Frame = 0.125;

    private HeadlessHost host = null!;

    /// <summary>
    /// The setup callback runs after the defaults, so it can override them, and before
    /// AddComponent, so the effect starts with its final settings. ReduceMotion is set before Load
    /// because a burst at time 0 comes out during the load.
    /// </summary>
    private ParticleSystem Run(Action<ParticleSystem> setup, int seed = 1, bool reduceMotion = false)
    {
        ParticleSystem effect = null!;
        host = new HeadlessHost(new EngineOptions { Seed = seed }, new SimulatedClock(Frame));
        host.Engine.Presentation.ReduceMotion = reduceMotion;
        host.Register(0, new SceneOf("effects", scene =>
        {
            effect = new ParticleSystem { startLifetime = new(10f), startSpeed = new(0f) };
            setup(effect);
            scene.CreateObject("Effect").AddComponent(effect);
        }));
        host.Load(0);
        return effect;
    }

    /// <summary>
    /// Converts to whole frames: 0.875 s is 7 steps of 0.125 s.
    /// </summary>
    private void Seconds(double seconds) => host.Step((int)Math.Round(seconds / Frame));

    /// <summary>
    /// With looping, 5 + 3 = 8 are out by 0.875 s; the second cycle adds 5 at 1.0 for 13 and 3 at
    /// 1.5 for 16, and the third adds 5 at 2.0 for 21. The burst at 1.5 s lies past the 1 s cycle,
    /// so its 100 particles do not appear in any case.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0, 5)]
    [InlineData(false, 0.375, 5)]
    [InlineData(false, 0.5, 8)]
    [InlineData(false, 3.0, 8)]
    [InlineData(true, 0.875, 8)]
    [InlineData(true, 1.0, 13)]
    [InlineData(true, 1.5, 16)]
    [InlineData(true, 2.0, 21)]
    public void Bursts_come_out_at_their_time_in_each_cycle_and_never_past_its_end(bool looping, double seconds, int expected)
    {
        var effect = Run(e =>
        {
            e.looping = looping;
            e.duration = 1f;
            e.bursts = [new(0f, 5), new(0.5f, 3), new(1.5f, 100)];
        });
        Seconds(seconds);
        Assert.Equal(expected, effect.particleCount);
    }

    /// <summary>
    /// Halves round up: 5 gives 2.5 and so 3, and a burst of 1 still shows its particle.
    /// </summary>
    [Theory]
    [InlineData(40, 20)]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Reduce_motion_halves_a_burst_and_leaves_the_games_generator_alone(int burst, int expected)
    {
        var effect = Run(e => e.bursts = [new(0f, burst)], seed: 9, reduceMotion: true);
        Assert.Equal(expected, effect.particleCount);
        // Must be read before the second Run replaces the host. Getting the same value after a
        // full burst with the same seed shows that the number of particles does not shift the
        // game's random sequence.
        var next = host.Engine.Random.Range(0, int.MaxValue);

        Run(e => e.bursts = [new(0f, burst)], seed: 9);
        Assert.Equal(next, host.Engine.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void A_steady_rate_emits_its_count_over_the_cycle_and_the_array_caps_it()
    {
        var effect = Run(e =>
        {
            e.rateOverTime = 10f;
            e.duration = 1f;
        });
        Seconds(0.5);
        Assert.Equal(5, effect.particleCount);
        // This makes 1.5 s in total, but emission ended with the cycle at 1 s, so 10 per second
        // gives 10 particles and not 15.
        Seconds(1);
        Assert.Equal(10, effect.particleCount);
        Assert.False(effect.isEmitting);

        var capped = Run(e =>
        {
            e.maxParticles = 12;
            e.bursts = [new(0f, 50)];
        });
        Assert.Equal(12, capped.particleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_up_and_size_and_colour_follow_their_life()
    {
        var effect = Run(e =>
        {
            e.startLifetime = new(1f);
            e.startSize = new(2f);
            e.sizeOverLifeEnd = 0f;
            e.startColor = new RgbaColor(1f, 0.5f, 1f);
            e.colorOverLife = new ColorGradient(RgbaColor.White, new RgbaColor(0f, 1f, 1f, 0f));
            e.bursts = [new(0f, 4)];
        });
        Assert.Equal(2f, effect.particles[0].size);

        Seconds(0.5);
        var p = effect.particles[0];
        Assert.Equal(0.5f, p.age);
        Assert.Equal(0.5f, p.normalizedAge);
        Assert.Equal(1f, p.size);
        // Halfway between the gradient's ends lies (0.5, 1, 1, 0.5); multiplied by the start
        // colour (1, 0.5, 1) it gives (0.5, 0.5, 1, 0.5).
        Assert.Equal(new RgbaColor(0.5f, 0.5f, 1f, 0.5f), p.color);

        Seconds(0.375);
        Assert.Equal(4, effect.particleCount);
        // This step brings the age to exactly 1 s: reaching the lifetime is enough to die, it need
        // not be exceeded.
        Seconds(0.125);
        Assert.Equal(0, effect.particleCount);
        Assert.False(effect.isPlaying);
    }

    [Fact]
    public void Lifetimes_drawn_from_a_range_end_within_it()
    {
        var effect = Run(e =>
        {
            e.startLifetime = new(0.5f, 1.5f);
            e.bursts = [new(0f, 40)];
        });
        // Copied before time moves, while the whole burst is present, so the survivors counted
        // later can be checked against the drawn values.
        var lifetimes = effect.particles.ToArray().Select(p => p.lifetime).ToList();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.5f, 1.5f));
        Assert.True(lifetimes.Max() - lifetimes.Min() > 0.5f, "lifetimes should spread over the range");

        Seconds(0.5);
        Assert.Equal(lifetimes.Count(l => l > 0.5f), effect.particleCount);
        Seconds(1);
        Assert.Equal(0, effect.particleCount);
    }

    [Theory]
    [InlineData(0f, -10f)]
    [InlineData(6f, 0f)]
    [InlineData(-2f, 4f)]
    public void Gravity_accelerates_every_particle_along_its_direction(float gx, float gy)
    {
        var effect = Run(e =>
        {
            e.gravity = new Vector2(gx, gy);
            e.bursts = [new(0f, 3)];
        });
        Seconds(0.5);

        // Velocity changes first, then position: after n frames p = g dt² n(n+1)/2.
        var g = new Vector2(gx, gy);
        // Four frames make n(n+1)/2 = 10. For g = -10 the velocity is -5 and the position -10 *
        // 0.015625 * 10 = -1.5625, a little further than the -1.25 of the continuous formula g
        // t²/2.
        foreach (var p in effect.particles)
        {
            AssertClose(g * 0.5f, p.velocity);
            AssertClose(g * (float)(Frame * Frame * 10), p.position);
        }
    }

    /// <summary>
    /// Angles are in degrees counterclockwise from the positive X axis, so 90 points up. With a
    /// spread of 0 the particles share exactly one direction, and the velocity is that unit vector
    /// times the speed of 4.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-90f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, -1f, 0f)]
    public void Particles_leave_along_the_direction_within_the_spread(float directionDegrees, float spread, float x, float y)
    {
        var effect = Run(e =>
        {
            e.startSpeed = new(4f);
            e.direction = directionDegrees;
            e.spreadAngle = spread;
            e.bursts = [new(0f, 3)];
        });
        foreach (var p in effect.particles)
        {
            AssertClose(new Vector2(x, y) * 4f, p.velocity);
        }
    }

    [Fact]
    public void A_cone_keeps_its_particles_inside_it_and_a_disc_keeps_their_starts_inside_it()
    {
        var effect = Run(e =>
        {
            e.startSpeed = new(1f);
            e.direction = 90f;
            e.spreadAngle = 60f;
            e.shapeRadius = 3f;
            e.startRotation = new(10f, 20f);
            e.bursts = [new(0f, 60)];
        });
        // No Step has run, so the positions are still the starting points. The spread is the full
        // width of the cone: 60 degrees around 90 reach from 60 to 120.
        foreach (var p in effect.particles)
        {
            var degrees = MathF.Atan2(p.velocity.Y, p.velocity.X) * 180f / MathF.PI;
            Assert.InRange(degrees, 60f - 1e-3f, 120f + 1e-3f);
            Assert.InRange(p.position.Length(), 0f, 3f + 1e-4f);
            Assert.InRange(p.rotation, 10f, 20f);
        }

        // Starts bunched at the centre would pass the range check above, so at least one has to
        // lie in the outer part of the disc.
        Assert.Contains(effect.particles.ToArray(), p => p.position.Length() > 2f);
    }

    [Fact]
    public void Spin_turns_each_particle_at_its_angular_velocity()
    {
        var effect = Run(e =>
        {
            e.startRotation = new(30f);
            e.angularVelocity = new(-90f);
            e.bursts = [new(0f, 1)];
        });
        Seconds(0.5);
        // 30 degrees minus 90 per second over half a second gives -15; the angle is not wrapped
        // into 0 to 360.
        Assert.Equal(-15f, effect.particles[0].rotation, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_effect_plays_out_and_then_is_done(bool deactivateWhenDone)
    {
        var effect = Run(e =>
        {
            e.looping = true;
            e.rateOverTime = 8f;
            e.startLifetime = new(1f);
            e.deactivateWhenDone = deactivateWhenDone;
        });
        // A rate of 8 per second is one particle per frame, the first at 0.125 s and the eighth at
        // 1 s. That last one is 0.875 s old at the next check and dies a frame later, and in that
        // same frame the effect is done and may switch its object off.
        Seconds(1);
        effect.Stop();
        Assert.False(effect.isEmitting);
        Assert.True(effect.isPlaying);
        Assert.Equal(8, effect.particleCount);

        Seconds(0.875);
        Assert.Equal(1, effect.particleCount);
        Assert.True(effect.gameObject.activeSelf);
        Seconds(0.125);
        Assert.Equal(0, effect.particleCount);
        Assert.False(effect.isPlaying);
        Assert.Equal(!deactivateWhenDone, effect.gameObject.activeSelf);
    }

    [Fact]
    public void A_one_shot_effect_ends_its_emission_by_itself_and_switches_off_after_its_last_particle()
    {
        var effect = Run(e =>
        {
            e.duration = 0.25f;
            e.rateOverTime = 8f;
            e.startLifetime = new(0.5f);
            e.deactivateWhenDone = true;
        });
        // The two particles come out at 0.125 s and 0.25 s and live 0.5 s, so they die at 0.625 s
        // and 0.75 s. The object has to stay on at 0.625 s, because the second particle is still
        // alive.
        Seconds(0.25);
        Assert.False(effect.isEmitting);
        Assert.Equal(2, effect.particleCount);
        Seconds(0.375);
        Assert.True(effect.gameObject.activeSelf);
        Seconds(0.125);
        Assert.False(effect.gameObject.activeSelf);
    }

    [Fact]
    public void Activation_restarts_the_effect_and_deactivation_clears_it()
    {
        var effect = Run(e =>
        {
            e.duration = 0f;
            e.startLifetime = new(0.25f);
            e.bursts = [new(0f, 6)];
            e.deactivateWhenDone = true;
        });
        Seconds(0.25);
        Assert.False(effect.gameObject.activeSelf);

        // The restart happens inside SetActive: the burst is out and time is back at 0 without a
        // Step. Emission still counts as running, although the duration is 0, until time moves on.
        effect.gameObject.SetActive(true);
        Assert.True(effect.isPlaying);
        Assert.True(effect.isEmitting);
        Assert.Equal(6, effect.particleCount);
        Assert.Equal(0f, effect.time);

        Seconds(0.125);
        effect.gameObject.SetActive(false);
        Assert.Equal(0, effect.particleCount);
        Assert.False(effect.isPlaying);
        effect.gameObject.SetActive(true);
        Assert.Equal(6, effect.particleCount);
        // Age 0 shows that these are new particles, since the ones cleared by the deactivation had
        // already aged 0.125 s.
        Assert.All(effect.particles.ToArray(), p => Assert.Equal(0f, p.age));
    }

    [Fact]
    public void Without_play_on_enable_only_play_starts_it_and_play_while_emitting_changes_nothing()
    {
        var effect = Run(e =>
        {
            e.playOnEnable = false;
            e.duration = 1f;
            e.bursts = [new(0f, 4)];
        });
        Seconds(0.5);
        Assert.False(effect.isPlaying);
        Assert.Equal(0, effect.particleCount);

        effect.Play();
        Assert.Equal(4, effect.particleCount);
        Seconds(0.5);
        // In the middle of a cycle, Play neither repeats the burst, which would give 8 particles,
        // nor sets time back from 0.5.
        effect.Play();
        Assert.Equal(4, effect.particleCount);
        Assert.Equal(0.5f, effect.time);

        // Clear removes the particles but leaves the cycle running, so emission goes on until 1 s.
        effect.Clear();
        Assert.Equal(0, effect.particleCount);
        Assert.True(effect.isEmitting);

        // Once the cycle is over a new Play starts the next one, bursts and all.
        Seconds(0.5);
        effect.Play();
        Assert.Equal(4, effect.particleCount);
    }

    [Fact]
    public void The_same_seed_plays_the_same_effect_and_another_seed_does_not()
    {
        static void Busy(ParticleSystem e)
        {
            e.looping = true;
            e.rateOverTime = 30f;
            e.startLifetime = new(0.5f, 2f);
            e.startSpeed = new(1f, 9f);
            e.startSize = new(0.5f, 3f);
            e.shapeRadius = 2f;
            e.gravity = new Vector2(0, -3);
            e.bursts = [new(0f, 10)];
        }

        Particle[] Play(int seed)
        {
            var effect = Run(Busy, seed);
            // Three seconds exceed the longest lifetime of 2 s, so the comparison also covers
            // deaths and the particles emitted after them.
            Seconds(3);
            return effect.particles.ToArray();
        }

        var first = Play(42);
        Assert.Equal(first, Play(42));
        Assert.NotEqual(first.Select(p => p.position), Play(43).Select(p => p.position));
    }

    /// <summary>
    /// A row holds a label for the failure text, a setup that breaks one rule, and the text
    /// expected right after the effect's name. Some texts leave out the rejected value, which works
    /// because the test looks for a part of the message and not the whole.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, string> BadSettings => new()
    {
        { "looping without a duration", e => { e.looping = true; e.duration = 0f; }, "duration must be above 0 for a looping effect, got 0" },
        { "lifetime range upside down", e => e.startLifetime = new(2f, 1f), "startLifetime must run from a lower to a higher number, got 2..1" },
        { "no lifetime", e => e.startLifetime = new(0f), "startLifetime must be above 0" },
        { "negative size", e => e.startSize = new(-1f, 1f), "startSize must be 0 or more" },
        { "no room", e => e.maxParticles = 0, "maxParticles must be at least 1, got 0" },
        { "burst before the start", e => e.bursts = [new(-1f, 3)], "bursts[0] needs a time of 0 or more" },
        { "spread past a turn", e => e.spreadAngle = 400f, "spreadAngle must be 0 to 360 degrees" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_naming_the_effect_and_the_setting(string what, Action<ParticleSystem> setup, string message)
    {
        // The exception comes out of the load inside Run, before any frame. The message contains
        // the scene object's name, so the settings are checked once the component is attached, not
        // when they are assigned.
        var error = Assert.Throws<InvalidOperationException>(() => Run(setup));
        Assert.True(error.Message.Contains("particle effect 'Effect': " + message, StringComparison.Ordinal), what + ": " + error.Message);
    }

    /// <summary>
    /// Compares by distance because float sine and cosine leave tiny remainders: a direction of 90
    /// degrees need not give an X of exactly 0.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
