using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// The screen canvas. Its world position is the screen's centre and its world units are screen
/// pixels, so a UI element's world position is its position on the screen; its content is
/// scaled by screen height / <see cref="ReferenceHeight"/>, matched on height.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Canvases draw in this order, after the sprite renderers.</summary>
    public int sortingOrder { get; set; }

    public float scaleFactor { get; private set; } = 1f;

    /// <summary>
    /// Drawn as part of the world: moved by its shake offset (<see cref="Presentation.WorldOffsetX"/>)
    /// and drawn before the edge flash and every still canvas, instead of held still above them.
    /// </summary>
    public bool followsWorldShake { get; set; }

    protected override void Awake() => Fit();

    /// <summary>Places and scales the canvas for the engine's screen.</summary>
    public void Fit()
    {
        var screen = Engine.Screen;
        scaleFactor = screen.height / ReferenceHeight;
        transform.localPosition = new Vector3(screen.width / 2f, screen.height / 2f, 0f);
        transform.localScale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.width = screen.width / scaleFactor;
            rect.height = ReferenceHeight;
        }
    }
}
