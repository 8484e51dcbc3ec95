using System.Numerics;

namespace Downdraft.Shell;

/// <summary>
/// The one focus model of the menus: up and down move the focus over the items that are shown,
/// left and right change the focused value, activate presses it. The pointer focuses what it
/// moves over, and a press and release on the same item activate it (on a row's outer thirds they
/// change its value instead, as its arrows would).
/// </summary>
public sealed class FocusNavigator(IReadOnlyList<ShellItem> items)
{
    private ShellItem? armed;
    private int armedPart;
    private Vector2? lastPointer;

    public int Focus { get; private set; } = -1;

    public ShellItem? Focused => Focus >= 0 && Focus < items.Count ? items[Focus] : null;

    /// <summary>
    /// Puts the focus on the first item shown, or on <paramref name="preferred"/> when it is shown.
    /// Where the pointer rests now (<paramref name="pointerAt"/>) is no choice: only a move from there takes the focus.
    /// </summary>
    public void Reset(ShellItem? preferred = null, Vector2? pointerAt = null)
    {
        armed = null;
        lastPointer = pointerAt;
        var index = preferred is null ? -1 : IndexOf(preferred);
        if (index < 0 || !items[index].Visible)
        {
            index = Next(-1, 1);
        }

        SetFocus(index);
    }

    /// <summary>Carries out a command; Back and Close are the panel's, so they return false.</summary>
    public bool Handle(ShellCommand command)
    {
        switch (command)
        {
            case ShellCommand.Up:
                SetFocus(Next(Focus, -1));
                return true;
            case ShellCommand.Down:
                SetFocus(Next(Focus, 1));
                return true;
            case ShellCommand.Left or ShellCommand.Right:
                if (Focused is { Adjusted: { } adjust } item)
                {
                    adjust(command == ShellCommand.Left ? -1 : 1);
                    item.Refresh();
                }

                return true;
            case ShellCommand.Activate:
                Activate(Focused, 0);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The pointer this frame: where it is, and whether its button went down or up.</summary>
    public void Pointer(Vector2? at, bool pressed, bool released)
    {
        if (at is not { } p)
        {
            return;
        }

        var over = ItemAt(p, out var part);
        if (p != lastPointer && over is not null)
        {
            SetFocus(IndexOf(over));
        }

        lastPointer = p;
        if (pressed)
        {
            armed = over;
            armedPart = part;
        }

        if (released)
        {
            if (over is not null && over == armed && part == armedPart)
            {
                Activate(over, part);
            }

            armed = null;
        }
    }

    private void Activate(ShellItem? item, int part)
    {
        if (item is null)
        {
            return;
        }

        if (part != 0 && item.Adjusted is { } adjust)
        {
            adjust(part);
        }
        else
        {
            item.Activated?.Invoke();
        }

        item.Refresh();
    }

    private ShellItem? ItemAt(Vector2 p, out int part)
    {
        foreach (var item in items)
        {
            if (item.Visible && item.Hit(p) is { } hit)
            {
                part = hit;
                return item;
            }
        }

        part = 0;
        return null;
    }

    /// <summary>The next shown item in that direction, wrapping round; the same one when it is alone.</summary>
    private int Next(int from, int step)
    {
        for (var n = 1; n <= items.Count; n++)
        {
            var i = (((from + (step * n)) % items.Count) + items.Count) % items.Count;
            if (items[i].Visible)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetFocus(int index)
    {
        Focus = index;
        for (var i = 0; i < items.Count; i++)
        {
            items[i].SetFocused(i == index);
        }
    }

    private int IndexOf(ShellItem item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
            {
                return i;
            }
        }

        return -1;
    }
}
