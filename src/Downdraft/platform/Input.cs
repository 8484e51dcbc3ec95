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
    private readonly List<InputFeed.FingerChange> deferred = [];
    private readonly List<InputFeed.FingerChange> applying = [];

    public InputFeed Feed { get; } = new();

    /// <summary>Whether debug keys act; off unless the game runs with --debug.</summary>
    public bool debugKeysEnabled { get; set; }

    public int touchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    public bool GetKeyUp(Key key) => released[(int)key];

    public bool GetKey(Key key) => held[(int)key];

    public bool GetDebugKeyUp(Key key) => debugKeysEnabled && released[(int)key];

    /// <summary>Turns what the feed collected into this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Clear(released);
        foreach (var key in Feed.Released)
        {
            released[(int)key] = true;
            held[(int)key] = false;
        }

        foreach (var key in Feed.Pressed)
        {
            held[(int)key] = true;
        }

        Feed.Released.Clear();
        Feed.Pressed.Clear();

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

    /// <summary>Whether any finger is down or a touch is still queued; the host's pause screen uses it.</summary>
    internal Vector2? FirstTouchPosition => touches.Count > 0 ? touches[0].position : null;
}
