using System.Numerics;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Shell;

/// <summary>
/// One thing in a menu that takes the focus: a button, or a row with a value that the arrows
/// change. The focus shows as a gold ring around it.
/// </summary>
public sealed class ShellItem
{
    internal ShellItem(GameObject root, GameObject ring, Text label, Text? value)
    {
        Root = root;
        Ring = ring;
        Label = label;
        Value = value;
    }

    public GameObject Root { get; }

    public Text Label { get; }

    /// <summary>The row's value on its right; null for a button.</summary>
    public Text? Value { get; }

    /// <summary>Enter, Space, the pad's A or a click.</summary>
    public Action? Activated { get; set; }

    /// <summary>Left (-1) or right (+1); null where the item has no value to change.</summary>
    public Action<int>? Adjusted { get; set; }

    /// <summary>What the value shows; asked again after every change.</summary>
    public Func<string>? ValueText { get; set; }

    /// <summary>Whether the item is offered (a hidden one takes no room and never the focus).</summary>
    public bool Visible { get; set; } = true;

    public bool Focused { get; private set; }

    internal GameObject Ring { get; }

    public void Refresh()
    {
        if (Value is not null && ValueText is not null)
        {
            Value.text = ValueText();
        }
    }

    internal void SetFocused(bool focused)
    {
        Focused = focused;
        Ring.SetActive(focused);
        Label.color = focused && Value is not null ? Palette.Gold : Palette.Text;
    }

    /// <summary>Where a point of the screen falls across the item: -1 its left third, 0 the middle, +1 its right third; null outside.</summary>
    internal int? Hit(Vector2 point)
    {
        var rect = Root.GetComponent<RectTransform>();
        if (rect is null || !Root.activeInHierarchy)
        {
            return null;
        }

        var (min, max) = rect.WorldBounds();
        if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y)
        {
            return null;
        }

        var third = (max.X - min.X) / 3f;
        return point.X < min.X + third ? -1 : point.X > max.X - third ? 1 : 0;
    }
}
