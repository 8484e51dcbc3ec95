using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Fx;

/// <summary>
/// A background layer of soft shapes that scrolls at a fraction of the shaft's speed, so the
/// shaft seems to fall past something far behind it. Two pictures one above the other wrap
/// around as it scrolls. It takes the backdrop's colour, lightened, so it follows every level's
/// colour and its fade. With reduce motion it holds still.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public Transform shaft = null!;
    public SpriteRenderer backdrop = null!;

    /// <summary>The two pictures; each is <see cref="tileHeight"/> high.</summary>
    public List<Image> tiles = [];

    public float tileHeight = Canvas.ReferenceHeight;

    /// <summary>How fast the layer scrolls, as a share of the shaft's speed.</summary>
    public float fraction = 0.2f;

    /// <summary>How far the backdrop's colour is taken towards white, and the layer's opacity.</summary>
    public float lighten = 0.5f;
    public float opacity = 0.5f;

    /// <summary>Where the layer has scrolled to, 0 to <see cref="tileHeight"/>.</summary>
    public float offset;

    private float lastShaftY;

    protected override void Start()
    {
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
            offset = (offset + (moved * fraction)) % tileHeight;
            if (offset < 0f)
            {
                offset += tileHeight;
            }
        }

        Place();
    }

    private void Place()
    {
        var colour = RgbaColor.Lerp(backdrop.color, RgbaColor.White, lighten).WithAlpha(opacity);
        for (var i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i].transform;
            t.localPosition = new Vector3(t.localPosition.X, offset - (i * tileHeight), 0f);
            tiles[i].color = colour;
        }
    }
}
