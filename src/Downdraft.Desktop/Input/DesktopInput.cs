using System.Numerics;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Desktop.Input;

/// <summary>
/// The window's devices into the session, once a pass of the loop: the events SDL reported, in
/// order, then a check of the mouse button for a release the events missed.
/// </summary>
public sealed class DesktopInput
{
    private readonly HostSession session;
    private readonly Func<int, int, Vector2> windowToLogical;

    private bool padConnected;

    public DesktopInput(HostSession session, Func<int, int, Vector2> windowToLogical)
    {
        this.session = session;
        this.windowToLogical = windowToLogical;
        Finger = new FingerZero(session, () => session.ScreenCentre);
        Keys = new KeyRouter(session);
    }

    public FingerZero Finger { get; }

    public KeyRouter Keys { get; }

    /// <param name="events">What SDL reported since the last pass.</param>
    /// <param name="pointerOutside">Whether the pointer is outside the window now.</param>
    /// <param name="leftButtonDown">The left button's state read from the device now.</param>
    /// <param name="pad">The pad's buttons read now (all up without a pad); null leaves the pad to its events.</param>
    public void Process(IReadOnlyList<RawInput> events, bool pointerOutside, bool leftButtonDown, PadButtons? pad = null)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case RawInputKind.KeyDown:
                    Keys.ScancodeDown(e.Code, e.Repeat);
                    break;
                case RawInputKind.KeyUp:
                    Keys.ScancodeUp(e.Code);
                    break;
                case RawInputKind.MouseDown:
                    Finger.MouseDown(windowToLogical(e.X, e.Y));
                    break;
                case RawInputKind.MouseUp:
                    Finger.MouseUp(windowToLogical(e.X, e.Y));
                    break;
                case RawInputKind.MouseMove:
                    // Moves with no button down still count: the menus light what the pointer is over.
                    var at = windowToLogical(e.X, e.Y);
                    if (Finger.IsDown)
                    {
                        Finger.MouseMove(at);
                    }
                    else
                    {
                        session.Move(at);
                    }

                    break;
                case RawInputKind.PadDown:
                    Keys.PadDown(e.Code);
                    break;
                case RawInputKind.PadUp:
                    Keys.PadUp(e.Code);
                    break;
                case RawInputKind.FocusLost or RawInputKind.Minimized:
                    session.SetFocus(false);
                    break;
                case RawInputKind.FocusGained:
                    session.SetFocus(true);
                    break;
            }
        }

        // Inside the window the events are complete; outside, a release may never be reported.
        if (pointerOutside)
        {
            Finger.PollButton(leftButtonDown);
        }

        // The pad's events and its state agree, and the router counts a button once, so reading
        // both only makes sure a pad whose events do not reach the watch still plays.
        if (pad is { } p)
        {
            Pad(KeyMap.PadA, p.A);
            Pad(KeyMap.PadB, p.B);
            Pad(KeyMap.PadStart, p.Start);
            Pad(KeyMap.PadDpadUp, p.Up);
            Pad(KeyMap.PadDpadDown, p.Down);
            Pad(KeyMap.PadDpadLeft, p.Left);
            Pad(KeyMap.PadDpadRight, p.Right);
            if (padConnected && !p.Connected)
            {
                session.PadLost();
            }

            padConnected = p.Connected;
        }
    }

    private void Pad(int button, bool down)
    {
        if (down)
        {
            Keys.PadDown(button);
        }
        else
        {
            Keys.PadUp(button);
        }
    }
}
