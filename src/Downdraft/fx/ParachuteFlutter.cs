using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// The open parachute sways a little in the updraft: a small turn of its own object, which no
/// tween touches (the parachute's tween owns its scale). The sway grows as the canopy opens and
/// settles back to straight as it closes.
/// </summary>
public sealed class ParachuteFlutter : Component
{
    /// <summary>The widest sway, in degrees either way.</summary>
    public float degrees = 5f;

    /// <summary>Sways a second.</summary>
    public float rate = 1.3f;

    private float phase;
    private float elapsed;

    protected override void Start() => phase = Engine.Presentation.CosmeticRandom.Range(0f, 2f * MathF.PI);

    protected override void Update()
    {
        elapsed += Time.deltaTime;

        // The canopy's size says how open it is: the sway fades in and out with it.
        var open = Math.Clamp(transform.localScale.Y, 0f, 1f);
        var turn = 2f * MathF.PI * rate * elapsed;
        var sway = (0.75f * MathF.Sin(turn + phase)) + (0.25f * MathF.Sin((turn * 2.3f) + (phase * 0.5f)));
        transform.localRotationZ = degrees * open * sway;
    }
}
