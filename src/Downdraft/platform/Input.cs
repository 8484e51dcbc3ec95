using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// The input of the current frame: touches with phases, keys released in this frame. Debug keys
/// are read through <see cref="GetDebugKeyUp"/>, which answers only when the run allows them.
/// </summary>
public sealed class Input
{
    private readonly List<Touch> touches = [];
    private readonly bool[] released = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly List<InputFeed.FingerChange> deferred = [];
    private readonly List<InputFeed.FingerChange> applying = [];

    public InputFeed Feed { get; } = new();

    /// <summary>Whether debug keys act; off unless the game runs with --debug.</summary>
    public bool debugKeysEnabled { get; set; }

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool GetKeyUp(Key key) => released[(int)key];

    public bool GetKey(Key key) => held[(int)key];

    /// <summary>Whether the key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => pressed[(int)key];

    /// <summary>
    /// Where the pointer (the mouse, or a script's finger 0) is, whether or not a button is down;
    /// null until it has been anywhere. The menus read it, never the game.
    /// </summary>
    public Vector2? pointerPosition { get; private set; }

    /// <summary>The pointer's button went down in this frame (only while the game is paused, when presses are not touches).</summary>
    public bool pointerPressed { get; private set; }

    /// <summary>The pointer's button came up in this frame.</summary>
    public bool pointerReleased { get; private set; }

    /// <summary>A pad that was in use went away in this frame.</summary>
    public bool padLost { get; private set; }

    public bool GetDebugKeyUp(Key key) => debugKeysEnabled && released[(int)key];

    /// <summary>
    /// Turns what the feed collected into this frame's state. With <paramref name="holdFingers"/>
    /// (a game pause) the touches stand as they are and their changes wait for the game's next frame.
    /// </summary>
    internal void BeginFrame(bool holdFingers = false)
    {
        Array.Clear(released);
        Array.Clear(pressed);
        foreach (var key in Feed.Released)
        {
            released[(int)key] = true;
            held[(int)key] = false;
        }

        foreach (var key in Feed.Pressed)
        {
            held[(int)key] = true;
            pressed[(int)key] = true;
        }

        Feed.Released.Clear();
        Feed.Pressed.Clear();
        pointerPosition = Feed.PointerAt ?? pointerPosition;
        pointerPressed = Feed.PointerWentDown;
        pointerReleased = Feed.PointerWentUp;
        padLost = Feed.PadWentAway;
        Feed.PointerAt = null;
        Feed.PointerWentDown = Feed.PointerWentUp = Feed.PadWentAway = false;
        if (holdFingers)
        {
            return;
        }

        // Fingers that ended last frame are gone; the others stand still unless moved below.
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
            }
            else
            {
                touches[i] = t with { phase = TouchPhase.Stationary };
            }
        }

        // Changes left over from last frame come first, then the new ones.
        applying.AddRange(deferred);
        deferred.Clear();
        while (Feed.Fingers.Count > 0)
        {
            applying.Add(Feed.Fingers.Dequeue());
        }

        foreach (var change in applying)
        {
            Apply(change);
        }

        applying.Clear();
    }

    private void Apply(InputFeed.FingerChange change)
    {
        var index = IndexOf(change.Id);
        switch (change.Kind)
        {
            case InputFeed.FingerChangeKind.Down:
                if (HasDeferred(change.Id) || index >= 0 && touches[index].phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    // A new press of a finger whose last touch has not yet been seen ending: that
                    // touch ends this frame and the new one begins in the next, so no press is lost.
                    deferred.Add(change);
                }
                else if (index < 0)
                {
                    touches.Add(new Touch(change.Id, change.Position, TouchPhase.Began));
                }

                break;
            case InputFeed.FingerChangeKind.Up:
                if (HasDeferred(change.Id))
                {
                    deferred.Add(change);
                }
                else if (index < 0)
                {
                    break;
                }
                else if (touches[index].phase == TouchPhase.Began)
                {
                    // A finger is seen down for at least one frame before it ends.
                    deferred.Add(change);
                }
                else
                {
                    touches[index] = new Touch(change.Id, change.Position, TouchPhase.Ended);
                }

                break;
            case InputFeed.FingerChangeKind.Move:
                if (HasDeferred(change.Id))
                {
                    // Behind a deferred change it belongs to a later touch; it keeps its place in line.
                    deferred.Add(change);
                }
                else if (index >= 0 && touches[index].phase == TouchPhase.Stationary)
                {
                    touches[index] = new Touch(change.Id, change.Position, TouchPhase.Moved);
                }
                else if (index >= 0 && touches[index].phase == TouchPhase.Began)
                {
                    touches[index] = touches[index] with { position = change.Position };
                }

                break;
        }
    }

    /// <summary>Ends every finger that is down, as if each were lifted where it is.</summary>
    internal void LiftFingers()
    {
        foreach (var t in touches)
        {
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                Feed.FingerUp(t.fingerId, t.position);
            }
        }
    }

    private bool HasDeferred(int id)
    {
        foreach (var d in deferred)
        {
            if (d.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].fingerId == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The fingers and held keys as they stand between two frames, so a recorded round can start from them.</summary>
    internal InputState Capture()
    {
        var keys = new List<Key>();
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i])
            {
                keys.Add((Key)i);
            }
        }

        return new InputState([.. touches], keys, [.. deferred], [.. Feed.Fingers]);
    }

    /// <summary>Puts the fingers, held keys and finger changes waiting to be read back as captured; other input not yet read is dropped.</summary>
    internal void Restore(InputState state)
    {
        touches.Clear();
        touches.AddRange(state.Touches);
        Array.Clear(held);
        foreach (var key in state.HeldKeys)
        {
            held[(int)key] = true;
        }

        deferred.Clear();
        deferred.AddRange(state.Deferred);
        Feed.Fingers.Clear();
        foreach (var change in state.Queued)
        {
            Feed.Fingers.Enqueue(change);
        }

        Feed.Pressed.Clear();
        Feed.Released.Clear();
    }
}
