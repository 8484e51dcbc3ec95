using System.Numerics;
using Downdraft.Desktop.Input;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// One run of the game, the same with or without a window: the input that reaches the engine,
/// the app's pause, and the frames. The window's devices, a script and an autoplayer all drive it
/// through the same calls, and each call is reported to <see cref="Recorded"/> in script form and
/// each frame to <see cref="Ticked"/>, so a recording replays through exactly the same path.
/// <para>
/// Losing the focus pauses: a finger held then ends (Ended, never Canceled), no frames run and
/// the sound pauses. Regaining the focus unpauses the engine; when the game puts its pause menu
/// up then, play goes on under it, else play waits for the next press, which resumes it and is
/// not a touch of the game.
/// </para>
/// <para>
/// Keys arrive by name. F11 and Alt+Enter (full screen) and M (mute) are the host's and never
/// reach the game, nor does their release. The finger keys (Space and Up unless rebound, and the
/// pad's A) hold finger 0 like the mouse button, except with debug keys on, and except while the
/// game is paused under a menu, when they are only keys and a press of the pointer is the menu's.
/// </para>
/// </summary>
public sealed class HostSession : IFingerInput, IKeyInput
{
    private readonly HostClock engineClock;
    private readonly IFrameClock source;
    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<Key> hostOwned = [];
    private readonly HashSet<Key> holdingKeys = [];
    private readonly HashSet<Key> menuKeys = [];
    private readonly Key[] fingerKeys = [.. FingerKeyRules.Defaults];
    private FingerState fingerZero;
    private Vector2 fingerZeroAt;
    private bool pointerDown;
    private int altsDown;

    public HostSession(Engine engine, HostClock engineClock, IFrameClock source)
    {
        Engine = engine;
        this.engineClock = engineClock;
        this.source = source;
    }

    private enum FingerState
    {
        Up,

        /// <summary>Down, and the game knows it.</summary>
        Down,

        /// <summary>Down, but not the game's: the press that resumed play, or a finger ended by a pause.</summary>
        Swallowed,
    }

    public Engine Engine { get; }

    public PauseState Pause { get; private set; } = PauseState.Running;

    /// <summary>Whether frames advance.</summary>
    public bool IsRunning => Pause == PauseState.Running;

    public Vector2 ScreenCentre => new(Engine.Screen.width / 2f, Engine.Screen.height / 2f);

    /// <summary>The host's side of full screen and mute (the window's, or a headless one's); none leaves those keys doing nothing.</summary>
    public IShellHost? Host { get; set; }

    /// <summary>The keyboard keys that hold the finger, by slot.</summary>
    public IReadOnlyList<Key> FingerKeys => fingerKeys;

    /// <summary>Whether the last key, button or press came from the pad.</summary>
    public bool PadInUse { get; private set; }

    /// <summary>Set when the player chose Quit; the runner ends the run.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Every input call, as a script command.</summary>
    public event Action<ScriptCommand>? Recorded;

    /// <summary>Every frame that ran, with its clock readings (real time, delta time), in order among <see cref="Recorded"/>'s calls; plain numbers, so listening costs a frame nothing.</summary>
    public event Action<double, double>? Ticked;

    /// <summary>True when play stops (sound pauses), false when it resumes.</summary>
    public event Action<bool>? PlayPaused;

    /// <summary>Called before each frame runs; an autoplayer feeds its input here.</summary>
    public event Action<HostSession>? FrameStarting;

    /// <summary>
    /// True while a replay drives the session: the input then is the recorded round's, so a
    /// recording of the session leaves it out and an autoplayer keeps its hands off.
    /// </summary>
    public bool Replaying { get; internal set; }

    /// <summary>Loads the first scene, as the app does at start.</summary>
    public void Start(int buildIndex = 0)
    {
        Engine.PrimeLocalTime(source.LocalStart);
        Engine.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Plays one recorded or scripted input command through the same calls a device makes; false for any other command.</summary>
    public bool ApplyInput(ScriptCommand command)
    {
        switch (command)
        {
            case ScriptCommand.Press p:
                Press(p.Position);
                return true;
            case ScriptCommand.Release r:
                Release(r.Position);
                return true;
            case ScriptCommand.Move m:
                Move(m.Position);
                return true;
            case ScriptCommand.Touch t:
                Touch(t.Finger, t.Action, t.Position);
                return true;
            case ScriptCommand.KeyDown k:
                KeyDown(k.Key);
                return true;
            case ScriptCommand.KeyUp k:
                KeyUp(k.Key);
                return true;
            case ScriptCommand.Focus f:
                SetFocus(f.Gained);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Finger 0 down (the mouse button, a hold key or a script's press).</summary>
    public void Press(Vector2? at = null)
    {
        var p = at ?? ScreenCentre;
        Recorded?.Invoke(new ScriptCommand.Press(p));
        PadInUse = false;
        Engine.Input.Feed.PointerDown(p);
        if (pointerDown)
        {
            return;
        }

        pointerDown = true;
        Hold(p);
    }

    /// <summary>A source of finger 0 went down: the pointer or a finger key.</summary>
    private void Hold(Vector2 p)
    {
        if (fingerZero != FingerState.Up)
        {
            return;
        }

        if (Engine.IsGamePaused)
        {
            // A menu is over the game: this press is the menu's, and its release is not the game's either.
            fingerZero = FingerState.Swallowed;
            return;
        }

        if (Pause != PauseState.Running)
        {
            // Only a press with the focus back resumes; either way it is not the game's.
            fingerZero = FingerState.Swallowed;
            if (Pause == PauseState.AwaitingPress)
            {
                Pause = PauseState.Running;
                PlayPaused?.Invoke(false);
            }

            return;
        }

        fingerZero = FingerState.Down;
        fingerZeroAt = p;
        Engine.Input.Feed.FingerDown(0, p);
    }

    public void Release(Vector2? at = null)
    {
        var p = at ?? FingerZeroAtOrCentre();
        Recorded?.Invoke(new ScriptCommand.Release(p));
        Engine.Input.Feed.PointerUp(p);
        pointerDown = false;
        if (holdingKeys.Count == 0)
        {
            Unhold(p);
        }
    }

    /// <summary>The last source of finger 0 went up.</summary>
    private void Unhold(Vector2 p)
    {
        var was = fingerZero;
        fingerZero = FingerState.Up;
        if (was == FingerState.Down)
        {
            Engine.Input.Feed.FingerUp(0, p);
        }
    }

    public void Move(Vector2 at)
    {
        Recorded?.Invoke(new ScriptCommand.Move(at));
        Engine.Input.Feed.PointerMove(at);
        if (fingerZero == FingerState.Down && at != fingerZeroAt && Pause == PauseState.Running)
        {
            fingerZeroAt = at;
            Engine.Input.Feed.FingerMove(0, at);
        }
    }

    /// <summary>Any finger; finger 0 goes through <see cref="Press"/> and <see cref="Release"/>.</summary>
    public void Touch(int finger, TouchAction action, Vector2? at = null)
    {
        if (finger == 0)
        {
            switch (action)
            {
                case TouchAction.Down:
                    Press(at);
                    break;
                case TouchAction.Up:
                    Release(at);
                    break;
                default:
                    Move(at ?? fingerZeroAt);
                    break;
            }

            return;
        }

        var p = at ?? ScreenCentre;
        Recorded?.Invoke(new ScriptCommand.Touch(finger, action, p));
        switch (action)
        {
            case TouchAction.Down:
                Engine.Input.Feed.FingerDown(finger, p);
                break;
            case TouchAction.Up:
                Engine.Input.Feed.FingerUp(finger, p);
                break;
            default:
                Engine.Input.Feed.FingerMove(finger, p);
                break;
        }
    }

    public void KeyDown(Key key)
    {
        Recorded?.Invoke(new ScriptCommand.KeyDown(key));
        if (key is Key.LeftAlt or Key.RightAlt)
        {
            altsDown++;
            return;
        }

        PadInUse = key >= Key.GamepadA;
        if (key == Key.F11 || (key == Key.Enter && altsDown > 0))
        {
            hostOwned.Add(key);
            Host?.Fullscreen = !Host.Fullscreen;
            return;
        }

        if (key == Key.M)
        {
            hostOwned.Add(key);
            Host?.Muted = !Host.Muted;
            return;
        }

        if (Pause == PauseState.Running && heldKeys.Add(key))
        {
            Engine.Input.Feed.KeyDown(key);
            if (Engine.IsGamePaused)
            {
                menuKeys.Add(key);
            }
        }

        if (HoldsFinger(key) && !Engine.IsGamePaused && holdingKeys.Add(key) && holdingKeys.Count == 1 && !pointerDown)
        {
            Hold(ScreenCentre);
        }
    }

    /// <summary>A key released. While paused only the release of a key the game saw go down passes, so nothing stays held.</summary>
    public void KeyUp(Key key)
    {
        Recorded?.Invoke(new ScriptCommand.KeyUp(key));
        if (key is Key.LeftAlt or Key.RightAlt)
        {
            altsDown = Math.Max(0, altsDown - 1);
            return;
        }

        if (hostOwned.Remove(key))
        {
            return;
        }

        var wasHeld = heldKeys.Remove(key);

        // A key pressed in a menu is the menu's: let go after the menu closed, the game never hears of it.
        var menus = menuKeys.Remove(key) && !Engine.IsGamePaused;
        if ((Pause == PauseState.Running || wasHeld) && !menus)
        {
            Engine.Input.Feed.KeyUp(key);
        }

        // A key that held the finger lets it go even if debug keys or the bindings changed meanwhile.
        if (holdingKeys.Remove(key) && holdingKeys.Count == 0 && !pointerDown)
        {
            Unhold(FingerZeroAtOrCentre());
        }
    }

    /// <summary>The pad in use was unplugged: what it held is let go, and a round under way pauses.</summary>
    public void PadLost()
    {
        if (PadInUse)
        {
            Engine.Input.Feed.PadLost();
        }
    }

    /// <summary>Binds a finger-key slot; the host's own keys and the pad's buttons are refused.</summary>
    public bool TrySetFingerKey(int slot, Key key)
    {
        if (FingerKeyRules.IsReserved(key) || slot < 0 || slot >= fingerKeys.Length)
        {
            return false;
        }

        fingerKeys[slot] = key;
        return true;
    }

    private bool HoldsFinger(Key key) =>
        !Engine.Input.debugKeysEnabled && (key == Key.GamepadA || Array.IndexOf(fingerKeys, key) >= 0);

    public void SetFocus(bool focused)
    {
        Recorded?.Invoke(new ScriptCommand.Focus(focused));
        if (!focused)
        {
            if (Pause == PauseState.FocusLost)
            {
                return;
            }

            // Alt+Tab takes the focus with Alt down, and its release goes to the other window.
            altsDown = 0;

            if (fingerZero == FingerState.Down)
            {
                // The game sees the finger lifted, so nothing stays held across the pause.
                Engine.Input.Feed.FingerUp(0, fingerZeroAt);
                fingerZero = FingerState.Swallowed;
            }

            var wasRunning = Pause == PauseState.Running;
            Pause = PauseState.FocusLost;
            Engine.SetApplicationPaused(true);
            if (wasRunning)
            {
                PlayPaused?.Invoke(true);
            }
        }
        else if (Pause == PauseState.FocusLost)
        {
            Pause = PauseState.AwaitingPress;
            Engine.SetApplicationPaused(false);
            if (Engine.IsGamePaused)
            {
                // The game's pause menu came up as the focus came back: play goes on under it.
                Pause = PauseState.Running;
                PlayPaused?.Invoke(false);
            }
        }
    }

    /// <summary>
    /// Runs one frame unless play is paused; <paramref name="reading"/> replaces the clock's own
    /// reading (a recorded frame). Returns whether a frame ran.
    /// </summary>
    public bool Tick(ClockReading? reading = null)
    {
        if (Pause != PauseState.Running)
        {
            return false;
        }

        if (!Replaying)
        {
            FrameStarting?.Invoke(this);
        }

        var r = reading ?? (Engine.IsGamePaused ? source.HeldFrame() : source.NextFrame());
        engineClock.Set(r);
        Ticked?.Invoke(r.RealTime, r.DeltaTime);
        Engine.Frame();
        if (Engine.IsGamePaused && fingerZero == FingerState.Down)
        {
            // The engine lifted the game's finger when the pause began; its release is not the game's.
            fingerZero = FingerState.Swallowed;
        }

        return true;
    }

    /// <summary>Finger 0 and the held keys as the session sees them between frames, so a recorded round can start from them.</summary>
    internal SessionInput CaptureInput() => new((int)fingerZero, fingerZeroAt, [.. heldKeys]);

    internal void RestoreInput(SessionInput state)
    {
        fingerZero = (FingerState)state.FingerZero;
        fingerZeroAt = state.FingerZeroAt;
        heldKeys.Clear();
        heldKeys.UnionWith(state.HeldKeys);
    }

    /// <summary>The reading of a scripted frame at the given times.</summary>
    public ClockReading ReadingAt(double realTime, double deltaTime) => source.At(realTime, deltaTime);

    private Vector2 FingerZeroAtOrCentre() => fingerZero == FingerState.Up ? ScreenCentre : fingerZeroAt;
}
