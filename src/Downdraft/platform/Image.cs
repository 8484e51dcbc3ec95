namespace Downdraft.Platform;

/// <summary>A UI picture. With <see cref="filled"/> only a share of it is drawn, per <see cref="fillAmount"/>.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }

    public bool filled { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }

    /// <summary>Drawn share 0..1; clamped when set, so reading it back gives the clamped value.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws mirrored left to right (the right wall reuses the left wall's picture).</summary>
    public bool flipX { get; set; }

    public bool preserveAspect { get; set; }
}
