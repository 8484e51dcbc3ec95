using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// The rectangle of a UI element in its object's local units: a size and a pivot (0..1 on each
/// axis). The object's transform places the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public float width { get; set; }

    public float height { get; set; }

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Horizontal anchors against the parent rectangle (0 left edge, 1 right edge).</summary>
    public Vector2 anchorX { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// When set (0 left edge … 1 right edge of the parent), the element keeps <see cref="anchoredX"/>
    /// from that point of its parent whenever the parent is laid out again.
    /// </summary>
    public float? horizontalAnchor { get; set; }

    public float anchoredX { get; set; }

    /// <summary>Anchors the element to a point of its parent's width and places it there.</summary>
    public void AnchorTo(float anchor, float offset)
    {
        horizontalAnchor = anchor;
        anchoredX = offset;
        var parentRect = gameObject.Parent?.GetComponent<RectTransform>();
        if (parentRect is not null)
        {
            Place(parentRect);
        }
    }

    /// <summary>
    /// Places the rectangle against its parent's right edge: its right side <paramref name="inset"/>
    /// units inside that edge and <paramref name="size"/> units wide.
    /// </summary>
    public void SetInsetFromParentRightEdge(float inset, float size)
    {
        var parentRect = gameObject.Parent?.GetComponent<RectTransform>();
        var parentWidth = parentRect?.width ?? 0f;
        var parentPivot = parentRect?.pivot.X ?? 0.5f;
        var rightEdge = parentWidth * (1f - parentPivot);
        width = size;
        anchorX = new Vector2(1f, 1f);
        var p = transform.localPosition;
        transform.localPosition = new Vector3(rightEdge - inset - (size * (1f - pivot.X)), p.Y, p.Z);
        foreach (var child in gameObject.Children)
        {
            child.GetComponent<RectTransform>()?.Place(this);
        }
    }

    private void Place(RectTransform parentRect)
    {
        if (horizontalAnchor is not { } anchor)
        {
            return;
        }

        var p = transform.localPosition;
        transform.localPosition = new Vector3((parentRect.width * (anchor - parentRect.pivot.X)) + anchoredX, p.Y, p.Z);
    }

    /// <summary>Corners in world space: bottom-left, top-right (ignores rotation).</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var s = transform.lossyScale;
        var o = transform.position;
        var min = new Vector2(o.X - (width * pivot.X * s.X), o.Y - (height * pivot.Y * s.Y));
        return (min, min + new Vector2(width * s.X, height * s.Y));
    }
}
