namespace Downdraft.Platform;

/// <summary>A picture in the world, drawn through the camera before the canvases.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }

    /// <summary>The colour of its material.</summary>
    public RgbaColor color { get; set; } = RgbaColor.White;

    public float width { get; set; }

    public float height { get; set; }

    public int sortingOrder { get; set; }
}
