using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>
/// Finger 0 made from the devices: the left mouse button, and any held hold key. The finger is
/// down while any of them is; it moves with the mouse. Presses and releases that arrive twice
/// (an event and a poll) count once, and <see cref="PollButton"/> lifts a finger whose release
/// the events missed (a button let go outside the window), so no finger stays stuck.
/// </summary>
public sealed class FingerZero(IFingerInput output, Func<Vector2> centre)
{
    private readonly HashSet<Key> keys = [];
    private bool mouse;
    private Vector2 at;

    public bool IsDown => mouse || keys.Count > 0;

    public void MouseDown(Vector2 position)
    {
        if (mouse)
        {
            return;
        }

        var wasDown = IsDown;
        mouse = true;
        at = position;
        if (!wasDown)
        {
            output.Press(position);
        }
    }

    public void MouseUp(Vector2 position)
    {
        if (!mouse)
        {
            return;
        }

        mouse = false;
        at = position;
        if (!IsDown)
        {
            output.Release(position);
        }
    }

    public void MouseMove(Vector2 position)
    {
        if (mouse && position != at)
        {
            at = position;
            output.Move(position);
        }
    }

    public void KeyDown(Key key)
    {
        var wasDown = IsDown;
        if (keys.Add(key) && !wasDown)
        {
            at = centre();
            output.Press(at);
        }
    }

    public void KeyUp(Key key)
    {
        if (keys.Remove(key) && !IsDown)
        {
            output.Release(at);
        }
    }

    /// <summary>The button's state read directly from the device; only ever releases.</summary>
    public void PollButton(bool leftDown)
    {
        if (mouse && !leftDown)
        {
            MouseUp(at);
        }
    }
}
