using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// What the devices did since the last frame, written by the host or a script and read once
/// at the start of the next frame. Finger changes queue, so a press and a release that both
/// arrive before one frame still show as a began and, a frame later, an ended; a release and a
/// new press, as an ended and, a frame later, a began.
/// </summary>
public sealed class InputFeed
{
    internal readonly Queue<FingerChange> Fingers = new();
    internal readonly List<Key> Released = [];
    internal readonly List<Key> Pressed = [];
    internal Vector2? PointerAt;
    internal bool PointerWentDown;
    internal bool PointerWentUp;
    internal bool PadWentAway;

    public void FingerDown(int id, Vector2 position) => Fingers.Enqueue(new FingerChange(id, position, FingerChangeKind.Down));

    public void FingerUp(int id, Vector2 position) => Fingers.Enqueue(new FingerChange(id, position, FingerChangeKind.Up));

    public void FingerMove(int id, Vector2 position) => Fingers.Enqueue(new FingerChange(id, position, FingerChangeKind.Move));

    public void KeyDown(Key key) => Pressed.Add(key);

    /// <summary>A key release; reported once, in the next frame.</summary>
    public void KeyUp(Key key) => Released.Add(key);

    /// <summary>The pointer is here now (a hover or a drag).</summary>
    public void PointerMove(Vector2 position) => PointerAt = position;

    /// <summary>The pointer's button went down here; for the menus, not a touch of the game.</summary>
    public void PointerDown(Vector2 position)
    {
        PointerAt = position;
        PointerWentDown = true;
    }

    public void PointerUp(Vector2 position)
    {
        PointerAt = position;
        PointerWentUp = true;
    }

    /// <summary>The pad in use was unplugged.</summary>
    public void PadLost() => PadWentAway = true;

    internal enum FingerChangeKind
    {
        Down,
        Up,
        Move,
    }

    internal readonly record struct FingerChange(int Id, Vector2 Position, FingerChangeKind Kind);
}
