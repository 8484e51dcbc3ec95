using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>
/// The keyboard and the pad on their way to the game. F11, Alt+Enter and M are the host's (full
/// screen, mute) and never reach the game, nor does the release of a key they used; key repeats
/// are dropped, so a held key is one press and one release. Hold keys also hold finger 0.
/// </summary>
public sealed class KeyRouter(IKeyInput game, FingerZero finger, IHostActions host, Func<bool> debugKeysEnabled)
{
    private const int ScancodeF11 = KeyMap.ScancodeF1 + 10;
    private const int ScancodeM = KeyMap.ScancodeA + ('M' - 'A');

    private readonly HashSet<int> hostOwned = [];
    private readonly HashSet<int> down = [];
    private readonly HashSet<Key> holding = [];
    private readonly HashSet<int> padDown = [];
    private int altsDown;

    public void ScancodeDown(int scancode, bool repeat)
    {
        if (KeyMap.IsAlt(scancode))
        {
            if (down.Add(scancode))
            {
                altsDown++;
            }

            return;
        }

        if (repeat || !down.Add(scancode))
        {
            return;
        }

        var key = KeyMap.FromScancode(scancode);
        if (scancode == ScancodeF11 || (key == Key.Enter && altsDown > 0))
        {
            hostOwned.Add(scancode);
            host.ToggleFullscreen();
            return;
        }

        if (scancode == ScancodeM)
        {
            hostOwned.Add(scancode);
            host.ToggleMute();
            return;
        }

        if (key != Key.None)
        {
            Press(key);
        }
    }

    public void ScancodeUp(int scancode)
    {
        if (!down.Remove(scancode))
        {
            return;
        }

        if (KeyMap.IsAlt(scancode))
        {
            altsDown--;
            return;
        }

        if (hostOwned.Remove(scancode))
        {
            return;
        }

        var key = KeyMap.FromScancode(scancode);
        if (key != Key.None)
        {
            Lift(key);
        }
    }

    public void PadDown(int button)
    {
        var key = KeyMap.FromPadButton(button);
        if (key != Key.None && padDown.Add(button))
        {
            Press(key);
        }
    }

    public void PadUp(int button)
    {
        var key = KeyMap.FromPadButton(button);
        if (key != Key.None && padDown.Remove(button))
        {
            Lift(key);
        }
    }

    private void Press(Key key)
    {
        if (HoldKeys.HoldsFinger(key, debugKeysEnabled()))
        {
            holding.Add(key);
            finger.KeyDown(key);
        }

        game.KeyDown(key);
    }

    private void Lift(Key key)
    {
        // A key that held the finger lets it go even if debug keys were switched on meanwhile.
        if (holding.Remove(key))
        {
            finger.KeyUp(key);
        }

        game.KeyUp(key);
    }
}
