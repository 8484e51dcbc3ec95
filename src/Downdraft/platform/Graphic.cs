namespace Downdraft.Platform;

/// <summary>A drawn UI element: a colour (with alpha) over its rectangle.</summary>
public abstract class Graphic : Component
{
    public RgbaColor color { get; set; } = RgbaColor.White;

    /// <summary>Alpha of the element's material, multiplied with the colour's alpha when drawn.</summary>
    public float materialAlpha { get; set; } = 1f;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();
}
