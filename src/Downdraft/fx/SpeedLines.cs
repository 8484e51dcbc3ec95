using System.Numerics;
using Downdraft.Egg;
using Downdraft.Level;
using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// Streaks that rush up past the egg, faster than the walls: as strong as the fall is fast, gone
/// under the parachute and with reduce motion. Their places and lengths come from the cosmetic
/// generator, and they move by the shaft's own movement, so they never touch a rule.
/// </summary>
public sealed class SpeedLines : Component
{
    public LevelScroller scroller = null!;
    public TweenParachuteScale chute = null!;
    public List<Image> lines = [];

    /// <summary>Streaks start and end this far from the centre (canvas units) and keep this far in from the walls.</summary>
    public float halfHeight = 1100f;
    public float halfWidth = 380f;

    /// <summary>How much faster than the shaft a streak moves. Each streak keeps the length it was made with, so its picture is rasterized once.</summary>
    public FloatRange rush = new(1.6f, 2.6f);

    /// <summary>The streaks' opacity at full speed.</summary>
    public float opacity = 0.7f;

    /// <summary>Seconds to fade in or out as the speed changes.</summary>
    public float fadeSeconds = 0.2f;

    /// <summary>0 at the slowest fall, 1 at full speed.</summary>
    public float strength;

    private float[] speeds = [];
    private RectTransform[] rects = [];
    private float lastShaftY;

    protected override void Start()
    {
        speeds = new float[lines.Count];
        rects = [.. lines.Select(static l => l.rectTransform!)];
        lastShaftY = scroller.transform.localPosition.Y;
        for (var i = 0; i < lines.Count; i++)
        {
            Respawn(i, Engine.Presentation.CosmeticRandom.Range(-halfHeight, halfHeight));
        }

        Show(0f);
    }

    protected override void Update()
    {
        var shaftY = scroller.transform.localPosition.Y;
        var moved = shaftY - lastShaftY;
        lastShaftY = shaftY;

        var speed = scroller.refs.DROP_SPEED;
        var target = moved <= 0f || chute.mOpen || Engine.Presentation.ReduceMotion
            ? 0f
            : Math.Clamp((speed - 5f) / (LevelScroller.MAX_SPEED - 5f), 0f, 1f);
        var step = fadeSeconds > 0f ? MathF.Min(1f, Time.deltaTime / fadeSeconds) : 1f;
        strength += (target - strength) * step;
        if (strength < 0.005f)
        {
            strength = 0f;
        }

        for (var i = 0; i < lines.Count; i++)
        {
            var t = lines[i].transform;
            var at = t.localPosition;
            var y = at.Y + (MathF.Max(moved, 0f) * speeds[i]);
            if (y - (rects[i].height / 2f) > halfHeight)
            {
                Respawn(i, -halfHeight);
            }
            else
            {
                t.localPosition = new Vector3(at.X, y, at.Z);
            }
        }

        Show(strength);
    }

    private void Respawn(int i, float centreY)
    {
        var random = Engine.Presentation.CosmeticRandom;
        var rect = rects[i];
        speeds[i] = random.Range(rush.min, rush.max);
        var x = random.Range(-halfWidth, halfWidth);
        var y = centreY - (centreY <= -halfHeight ? rect.height / 2f : 0f);
        lines[i].transform.localPosition = new Vector3(x, y, 0f);
    }

    private void Show(float amount)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            // Faster streaks are brighter, so the eye reads them as nearer.
            var bright = speeds.Length > i ? 0.55f + (0.45f * (speeds[i] - rush.min) / MathF.Max(0.01f, rush.max - rush.min)) : 1f;
            lines[i].color = lines[i].color.WithAlpha(amount * opacity * bright);
        }
    }
}
