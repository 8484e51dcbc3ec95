namespace Downdraft.Platform;

/// <summary>A UI label, drawn with the game's font at <see cref="fontSize"/> reference pixels.</summary>
public sealed class Text : Graphic
{
    public string text { get; set; } = "";

    public float fontSize { get; set; } = 64f;

    public TextAlignment alignment { get; set; } = TextAlignment.Center;

    /// <summary>Asset name of the font; empty for the game's display font.</summary>
    public string font { get; set; } = "";

    /// <summary>Outline colour drawn behind the glyphs; transparent for none.</summary>
    public RgbaColor outline { get; set; } = RgbaColor.Clear;

    public float outlineWidth { get; set; }
}
