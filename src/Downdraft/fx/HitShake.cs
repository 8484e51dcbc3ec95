using Downdraft.Egg;
using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// The world shudders when a hit costs the egg a heart, harder on the last one, and the screen's
/// edges flash red. Only the look moves: this writes the renderer's draw offset and flash, never
/// a transform, so the camera and every collider stay where the rules put them. It runs in a
/// game pause only to hold the world straight under the menus; the shake goes on after it.
/// </summary>
public sealed class HitShake : Component, IRunsInGamePause
{
    public Rock rock = null!;

    /// <summary>Seconds a shake lasts, and its reach in logical pixels at the hit.</summary>
    public float duration = 0.25f;
    public float amplitude = 14f;
    public float lastHitDuration = 0.35f;
    public float lastHitAmplitude = 24f;

    /// <summary>Swings a second along x; y swings a little faster so the path never repeats a line.</summary>
    public float frequency = 24f;

    public float flashSeconds = 0.3f;
    public float flashStrength = 0.65f;
    public float lastHitFlashStrength = 1f;

    private int heartsSeen;
    private float elapsed;
    private float length;
    private float reach;
    private float phaseX;
    private float phaseY;
    private float flashLeft;
    private float flashPeak;

    /// <summary>True from a hit until its shake has died away.</summary>
    public bool IsShaking => elapsed < length;

    protected override void Start() => heartsSeen = rock.hearts;

    protected override void Update()
    {
        var look = Engine.Presentation;
        if (Engine.IsGamePaused)
        {
            look.WorldOffsetX = look.WorldOffsetY = look.EdgeFlash = 0f;
            return;
        }

        // Hearts go down only when a hit costs one; the perk's end fills them up again.
        if (rock.hearts < heartsSeen)
        {
            Begin(lastHit: rock.hearts <= 0);
        }

        heartsSeen = rock.hearts;
        var dt = Time.deltaTime;
        var offsetX = 0f;
        var offsetY = 0f;
        if (elapsed < length)
        {
            elapsed += dt;
            var left = MathF.Max(0f, 1f - (elapsed / length));
            var size = reach * left * left;
            var turn = 2f * MathF.PI * frequency * elapsed;
            offsetX = size * MathF.Sin(turn + phaseX);
            offsetY = size * 0.8f * MathF.Sin((turn * 1.37f) + phaseY);

            // Both axes together never reach further than the shake's size.
            var along = MathF.Sqrt((offsetX * offsetX) + (offsetY * offsetY));
            if (along > size && along > 0f)
            {
                offsetX *= size / along;
                offsetY *= size / along;
            }
        }

        flashLeft = MathF.Max(0f, flashLeft - dt);
        var flash = flashSeconds > 0f ? flashPeak * (flashLeft / flashSeconds) : 0f;
        if (look.ReduceMotion)
        {
            offsetX = offsetY = flash = 0f;
        }

        look.WorldOffsetX = offsetX;
        look.WorldOffsetY = offsetY;
        look.EdgeFlash = flash;
    }

    // A pause, or the end of the round, leaves no frozen offset or flash behind.
    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Stop();
        }
    }

    protected override void OnDisable() => Stop();

    private void Begin(bool lastHit)
    {
        var random = Engine.Presentation.CosmeticRandom;
        elapsed = 0f;
        length = lastHit ? lastHitDuration : duration;
        reach = lastHit ? lastHitAmplitude : amplitude;
        phaseX = random.Range(0f, 2f * MathF.PI);
        phaseY = random.Range(0f, 2f * MathF.PI);
        flashPeak = lastHit ? lastHitFlashStrength : flashStrength;
        flashLeft = flashSeconds;
    }

    private void Stop()
    {
        elapsed = length;
        flashLeft = 0f;
        if (gameObject.Engine is { } engine)
        {
            engine.Presentation.WorldOffsetX = 0f;
            engine.Presentation.WorldOffsetY = 0f;
            engine.Presentation.EdgeFlash = 0f;
        }
    }
}
