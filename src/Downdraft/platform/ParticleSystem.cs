using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// A particle effect: bursts and a steady rate of emission over a cycle of <see cref="duration"/>
/// seconds (repeated when <see cref="looping"/>), each particle with its own lifetime, speed, size,
/// spin and colour, pulled by <see cref="gravity"/>. Particles live in the object's local space,
/// so they move with it; a renderer draws <see cref="particles"/> through the object's transform.
/// The simulation runs in Update on game time and draws its chances from the engine's seeded
/// generator, so a headless run repeats exactly. Particles are kept in an array of
/// <see cref="maxParticles"/> made once; emission beyond it is dropped.
/// Activating the object restarts the effect (with <see cref="playOnEnable"/>); deactivating it
/// clears it. Once emission has stopped and the last particle has died the effect is done, and with
/// <see cref="deactivateWhenDone"/> it switches its object off, so the next activation plays it again.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] buffer;

    // The system the buffer was made for: a copy carries its original's, and must make its own.
    private ParticleSystem? bufferOwner;
    private int count;
    private float cycleTime;
    private float rateCarry;
    private bool emitting;
    private bool playing;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 1f;

    private int maxParticlesValue = 100;

    public ParticleSystem()
    {
        buffer = new Particle[maxParticlesValue];
        bufferOwner = this;
    }

    /// <summary>Starts a new cycle when one ends, bursts and all, until <see cref="Stop"/>.</summary>
    public bool looping { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange startLifetime { get; set; } = new(1f);

    /// <summary>Local units a second at emission.</summary>
    public FloatRange startSpeed { get; set; } = new(5f);

    public FloatRange startSize { get; set; } = new(1f);

    public RgbaColor startColor { get; set; } = RgbaColor.White;

    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public ColorGradient colorOverLife { get; set; } = ColorGradient.None;

    /// <summary>What the start size is multiplied by at the end of a life, reached in a straight line.</summary>
    public float sizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Acceleration in local units a second squared; (0, -g) pulls down.</summary>
    public Vector2 gravity { get; set; }

    /// <summary>Particles a second, spread evenly over the cycle.</summary>
    public float rateOverTime { get; set; }

    public IReadOnlyList<ParticleBurst> bursts { get; set; } = [];

    /// <summary>Middle of the emission cone, degrees counter-clockwise from +x (90 is up).</summary>
    public float direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone in degrees: 0 is a straight line, 360 all round.</summary>
    public float spreadAngle { get; set; } = 360f;

    /// <summary>Degrees.</summary>
    public FloatRange startRotation { get; set; } = new(0f);

    /// <summary>Degrees a second.</summary>
    public FloatRange angularVelocity { get; set; } = new(0f);

    /// <summary>Particles start anywhere inside a disc of this radius around the object; 0 is a point.</summary>
    public float shapeRadius { get; set; }

    /// <summary>The picture of each particle, by asset name (such as "particle_dot"); null draws a plain dot.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>
    /// The most particles alive at once. Setting it makes the particle buffer, so an effect built
    /// into a scene has it before its first play, which then makes nothing mid-round.
    /// </summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            maxParticlesValue = value;
            if (value >= 1 && buffer.Length != value)
            {
                buffer = new Particle[value];
                count = 0;
                bufferOwner = this;
            }
        }
    }

    public bool playOnEnable { get; set; } = true;

    public bool deactivateWhenDone { get; set; }

    /// <summary>From <see cref="Play"/> until emission has stopped and the last particle has died.</summary>
    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, oldest first; valid until the effect next runs.</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, count);

    /// <summary>
    /// Starts a cycle from its beginning (bursts at time 0 come out at once) unless one is
    /// emitting already; live particles stay. Ignored while the component is not running:
    /// activate its object instead, which restarts it.
    /// </summary>
    public void Play()
    {
        if (!isActiveAndEnabled || emitting)
        {
            return;
        }

        CheckSettings();
        if (buffer.Length != maxParticles)
        {
            var resized = new Particle[maxParticles];
            count = Math.Min(count, maxParticles);
            Array.Copy(buffer, resized, count);
            buffer = resized;
            bufferOwner = this;
        }

        cycleTime = 0f;
        rateCarry = 0f;
        emitting = true;
        playing = true;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; the live particles play out.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle; emission goes on as it was.</summary>
    public void Clear() => count = 0;

    // An instance must not share the particle array of the object it was copied from: it gets its
    // own when it is made (a pooled effect made ready at a load then plays without making one).
    private protected override void AfterClone()
    {
        buffer = new Particle[Math.Max(1, maxParticlesValue)];
        bufferOwner = this;
        count = 0;
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(bufferOwner, this))
        {
            buffer = [];
        }

        count = 0;
        emitting = false;
        playing = false;
    }

    protected override void OnEnable()
    {
        if (playOnEnable)
        {
            Clear();
            Play();
        }
    }

    protected override void OnDisable()
    {
        Clear();
        emitting = false;
        playing = false;
    }

    protected override void Update() => Simulate(Time.deltaTime);

    /// <summary>Ages and moves the particles by <paramref name="dt"/>, then emits what the cycle calls for.</summary>
    internal void Simulate(float dt)
    {
        if (!playing)
        {
            return;
        }

        var kept = 0;
        var g = gravity * dt;
        var sizeEnd = sizeOverLifeEnd;
        var gradient = colorOverLife;
        for (var i = 0; i < count; i++)
        {
            var p = buffer[i];
            p.ageSeconds += dt;
            if (p.ageSeconds >= p.lifeSeconds)
            {
                continue;
            }

            p.vel += g;
            p.pos += p.vel * dt;
            p.rot += p.spin * dt;
            Age(ref p, sizeEnd, gradient);
            buffer[kept++] = p;
        }

        count = kept;
        if (emitting)
        {
            Advance(dt);
        }

        if (!emitting && count == 0)
        {
            playing = false;
            if (deactivateWhenDone)
            {
                gameObject.SetActive(false);
            }
        }
    }

    private static void Age(ref Particle p, float sizeEnd, ColorGradient gradient)
    {
        var t = p.ageSeconds / p.lifeSeconds;
        p.currentSize = p.baseSize * (1f + ((sizeEnd - 1f) * t));
        var tint = gradient.Evaluate(t);
        var c = p.baseColor;
        p.currentColor = new RgbaColor(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
    }

    /// <summary>Moves the cycle on by <paramref name="dt"/>, across cycle ends when looping.</summary>
    private void Advance(float dt)
    {
        var remaining = dt;
        while (true)
        {
            var from = cycleTime;
            var left = duration - cycleTime;
            var step = MathF.Min(remaining, left);
            cycleTime = remaining >= left ? duration : cycleTime + remaining;
            remaining -= step;

            rateCarry += rateOverTime * step;
            var due = (int)rateCarry;
            rateCarry -= due;
            Emit(due);
            EmitBursts(from, cycleTime);

            if (cycleTime < duration)
            {
                return;
            }

            if (!looping)
            {
                emitting = false;
                return;
            }

            cycleTime = 0f;
            EmitBursts(-1f, 0f);
            if (remaining <= 0f)
            {
                return;
            }
        }
    }

    /// <summary>Bursts timed after <paramref name="after"/> up to and including <paramref name="upTo"/>.</summary>
    private void EmitBursts(float after, float upTo)
    {
        var list = bursts;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.time > after && b.time <= upTo)
            {
                // Reduce motion halves a burst (rounding up, so none vanishes); the cosmetic generator alone notices.
                Emit(Engine.Presentation.ReduceMotion ? (b.count + 1) / 2 : b.count);
            }
        }
    }

    private void Emit(int n)
    {
        // Particles only decorate: their own generator keeps the shaft's sequence untouched.
        var random = Engine.Presentation.CosmeticRandom;
        var gradient = colorOverLife;
        for (var k = 0; k < n && count < buffer.Length; k++)
        {
            var angle = (direction + random.Range(-spreadAngle / 2f, spreadAngle / 2f)) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            var speed = startSpeed.Sample(random);
            var at = Vector2.Zero;
            if (shapeRadius > 0f)
            {
                // The square root spreads the starts evenly over the disc rather than bunching them at its centre.
                var (s, c) = MathF.SinCos(random.Range(0f, 2f * MathF.PI));
                at = new Vector2(c, s) * (shapeRadius * MathF.Sqrt(random.value));
            }

            var p = new Particle
            {
                pos = at,
                vel = new Vector2(cos, sin) * speed,
                lifeSeconds = startLifetime.Sample(random),
                baseSize = startSize.Sample(random),
                rot = startRotation.Sample(random),
                spin = angularVelocity.Sample(random),
                baseColor = startColor,
            };
            Age(ref p, sizeOverLifeEnd, gradient);
            buffer[count++] = p;
        }
    }

    private void CheckSettings()
    {
        Require(float.IsFinite(duration) && duration >= 0f, "duration", "must be 0 or more seconds", duration);
        Require(!looping || duration > 0f, "duration", "must be above 0 for a looping effect", duration);
        CheckRange(startLifetime, "startLifetime", above: true);
        CheckRange(startSpeed, "startSpeed", above: null);
        CheckRange(startSize, "startSize", above: false);
        CheckRange(startRotation, "startRotation", above: null);
        CheckRange(angularVelocity, "angularVelocity", above: null);
        Require(float.IsFinite(rateOverTime) && rateOverTime >= 0f, "rateOverTime", "must be 0 or more particles a second", rateOverTime);
        Require(float.IsFinite(spreadAngle) && spreadAngle is >= 0f and <= 360f, "spreadAngle", "must be 0 to 360 degrees", spreadAngle);
        Require(float.IsFinite(shapeRadius) && shapeRadius >= 0f, "shapeRadius", "must be 0 or more", shapeRadius);
        Require(float.IsFinite(sizeOverLifeEnd), "sizeOverLifeEnd", "must be a number", sizeOverLifeEnd);
        Require(maxParticles >= 1, "maxParticles", "must be at least 1", maxParticles);
        Require(bursts is not null, "bursts", "must be a list (empty for none)", "null");
        for (var i = 0; i < bursts!.Count; i++)
        {
            var b = bursts[i];

            // The name is written out only for a fault: every activation of an effect checks its bursts.
            if (!(float.IsFinite(b.time) && b.time >= 0f && b.count >= 0))
            {
                Require(false, $"bursts[{i}]", "needs a time of 0 or more seconds and a count of 0 or more", b);
            }
        }
    }

    private void CheckRange(FloatRange range, string setting, bool? above)
    {
        Require(float.IsFinite(range.min) && float.IsFinite(range.max) && range.min <= range.max, setting, "must run from a lower to a higher number", range);
        if (above is { } strictly)
        {
            Require(strictly ? range.min > 0f : range.min >= 0f, setting, strictly ? "must be above 0" : "must be 0 or more", range);
        }
    }

    private void Require<T>(bool ok, string setting, string rule, T value)
    {
        if (!ok)
        {
            throw new InvalidOperationException($"particle effect '{gameObject.name}': {setting} {rule}, got {value}");
        }
    }
}
