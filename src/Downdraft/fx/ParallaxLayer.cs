using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// A background layer of clouds that scrolls at a fraction of the shaft's speed, so the shaft
/// seems to fall past something far behind it. Each cloud wraps round from the top back to the
/// bottom on its own, so the layer never ends. It takes the backdrop's colour, lightened, so it
/// follows every level's colour and its fade. With reduce motion it holds still.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public Transform shaft = null!;
    public SpriteRenderer backdrop = null!;

    /// <summary>The clouds, each placed at its height within the layer's span when the layer has not scrolled.</summary>
    public List<Image> clouds = [];

    /// <summary>The height the clouds wrap round in, centred on the screen; taller than the screen, so a cloud leaves before it comes back.</summary>
    public float span = 2400f;

    /// <summary>How fast the layer scrolls, as a share of the shaft's speed.</summary>
    public float fraction = 0.2f;

    /// <summary>How far the backdrop's colour is taken towards white, and the layer's opacity.</summary>
    public float lighten = 0.5f;
    public float opacity = 0.5f;

    /// <summary>Where the layer has scrolled to, 0 to <see cref="span"/>.</summary>
    public float offset;

    private float[] homes = [];
    private float lastShaftY;

    protected override void Start()
    {
        homes = [.. clouds.Select(static c => c.transform.localPosition.Y)];
        lastShaftY = shaft.localPosition.Y;
        Place();
    }

    protected override void Update()
    {
        var shaftY = shaft.localPosition.Y;
        var moved = shaftY - lastShaftY;
        lastShaftY = shaftY;
        if (!Engine.Presentation.ReduceMotion)
        {
            offset = Wrap(offset + (moved * fraction), span);
        }

        Place();
    }

    private void Place()
    {
        var colour = RgbaColor.Lerp(backdrop.color, RgbaColor.White, lighten).WithAlpha(opacity);
        for (var i = 0; i < clouds.Count; i++)
        {
            var t = clouds[i].transform;
            var y = Wrap(homes[i] + offset + (span / 2f), span) - (span / 2f);
            t.localPosition = new Vector3(t.localPosition.X, y, 0f);
            clouds[i].color = colour;
        }
    }

    private static float Wrap(float value, float length)
    {
        var r = value % length;
        return r < 0f ? r + length : r;
    }
}
