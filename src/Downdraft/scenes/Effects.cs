/*
 * Builds the particle systems of the game scene and sets their numbers; nothing here plays them.
 * Hit, Death and LevelComplete take a single-burst system from OneShot and add their own motion
 * and colour, while Perk sets up a looping stream itself. These four make an inactive object under
 * the given parent; StarBurstTemplate makes a template with no parent. Each system is set to
 * switch its object off when done.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>The particle effects of the game scene, tuned in one place.</summary>
internal static class Effects
{
    private static readonly RgbaColor Gold = new(1f, 0.84f, 0.25f);
    private static readonly RgbaColor Shell = new(0.98f, 0.95f, 0.86f);

    /// <summary>A short puff of shell dust and sparks when the egg survives a hit.</summary>
    public static ParticleSystem Hit(GameObject parent, UiBuilder ui)
    {
        var fx = OneShot(parent, "HitParticles", ui.Sprite("particle_shard"), 14);
        fx.startSpeed = new FloatRange(260f, 520f);
        fx.startSize = new FloatRange(18f, 34f);
        fx.startLifetime = new FloatRange(0.35f, 0.6f);
        fx.startColor = Shell;
        // The end colour has alpha 0, so the shards turn orange and fade out instead of vanishing
        // at full strength.
        fx.colorOverLife = new ColorGradient(RgbaColor.White, new RgbaColor(1f, 0.7f, 0.5f, 0f));
        fx.angularVelocity = new FloatRange(-360f, 360f);
        fx.gravity = new Vector2(0f, -900f);
        return fx;
    }

    /// <summary>The egg bursts into shell shards when it dies.</summary>
    public static ParticleSystem Death(GameObject parent, UiBuilder ui)
    {
        var fx = OneShot(parent, "RockDeadParticles", ui.Sprite("particle_shard"), 26);
        fx.startSpeed = new FloatRange(350f, 800f);
        fx.startSize = new FloatRange(26f, 52f);
        fx.startLifetime = new FloatRange(0.8f, 1.3f);
        fx.startColor = Shell;
        fx.colorOverLife = new ColorGradient(RgbaColor.White, new RgbaColor(1f, 1f, 1f, 0f));
        fx.startRotation = new FloatRange(0f, 360f);
        fx.angularVelocity = new FloatRange(-540f, 540f);
        // Y points up, so negative gravity pulls the shards down. One thrown straight up at 800
        // stops climbing after 800 / 1400, about 0.57 seconds, and lives at least 0.8, so its fall
        // is seen too.
        fx.gravity = new Vector2(0f, -1400f);
        fx.shapeRadius = 40f;
        return fx;
    }

    /// <summary>Confetti when the egg passes a level boundary.</summary>
    public static ParticleSystem LevelComplete(GameObject parent, UiBuilder ui)
    {
        var fx = OneShot(parent, "LevelCompleteParticles", ui.Sprite("particle_dot"), 40);
        fx.startSpeed = new FloatRange(400f, 900f);
        fx.startSize = new FloatRange(14f, 30f);
        fx.startLifetime = new FloatRange(0.9f, 1.5f);
        fx.startColor = new RgbaColor(1f, 0.95f, 0.6f);
        fx.colorOverLife = new ColorGradient(new RgbaColor(1f, 1f, 1f, 1f), new RgbaColor(0.6f, 0.9f, 1f, 0f));
        fx.gravity = new Vector2(0f, -700f);
        fx.shapeRadius = 120f;
        return fx;
    }

    /// <summary>Golden sparkles that stream from the egg while the perk runs.</summary>
    public static ParticleSystem Perk(GameObject parent, UiBuilder ui)
    {
        var go = UiBuilder.Rect(parent, "PerkParticles", 0f, 0f, 10f, 10f, active: false);
        var fx = go.AddComponent<ParticleSystem>();
        fx.sprite = ui.Sprite("star_burst");
        fx.looping = true;
        fx.duration = 1f;
        // At 45 a second and at most 0.9 seconds of life, about 41 sparkles are alive at once,
        // well under the cap of 120. A much higher rate or lifetime needs a higher cap too.
        fx.rateOverTime = 45f;
        fx.maxParticles = 120;
        fx.startSpeed = new FloatRange(120f, 320f);
        fx.startSize = new FloatRange(22f, 46f);
        fx.startLifetime = new FloatRange(0.5f, 0.9f);
        fx.startColor = Gold;
        fx.colorOverLife = new ColorGradient(RgbaColor.White, new RgbaColor(1f, 1f, 1f, 0f));
        fx.direction = 90f;
        fx.spreadAngle = 120f;
        fx.shapeRadius = 70f;
        fx.deactivateWhenDone = true;
        return fx;
    }

    /// <summary>The sparkle burst of a collected star, and of a lit perk slot; pooled.</summary>
    public static GameObject StarBurstTemplate(UiBuilder ui, string name)
    {
        var template = GameObject.CreateTemplate(name);
        var fx = template.AddComponent<ParticleSystem>();
        fx.sprite = ui.Sprite("star_burst");
        fx.duration = 0f;
        // All twelve sparkles come at time 0; with a zero duration and no rate set, this burst is
        // the whole effect.
        fx.bursts = [new ParticleBurst(0f, 12)];
        fx.startSpeed = new FloatRange(200f, 480f);
        fx.startSize = new FloatRange(20f, 44f);
        fx.startLifetime = new FloatRange(0.35f, 0.7f);
        fx.startColor = Gold;
        fx.colorOverLife = new ColorGradient(RgbaColor.White, new RgbaColor(1f, 1f, 1f, 0f));
        fx.angularVelocity = new FloatRange(-300f, 300f);
        fx.deactivateWhenDone = true;
        return template;
    }

    /// <summary>
    /// Gives a system that throws count particles at once at time 0. The cap equals the burst, so
    /// both grow together with count. The object is made inactive, which lets the callers set
    /// speed, size and colour before anything is emitted.
    /// </summary>
    private static ParticleSystem OneShot(GameObject parent, string name, Sprite sprite, int count)
    {
        var go = UiBuilder.Rect(parent, name, 0f, 0f, 10f, 10f, active: false);
        var fx = go.AddComponent<ParticleSystem>();
        fx.sprite = sprite;
        fx.duration = 0f;
        fx.bursts = [new ParticleBurst(0f, count)];
        fx.maxParticles = count;
        // Switching off returns the object to the state it was built in, so it can be switched on
        // again for the next burst.
        fx.deactivateWhenDone = true;
        return fx;
    }
}
