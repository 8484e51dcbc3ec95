using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>
/// The keyboard and the pad on their way to the session, by name: key repeats are dropped and a
/// button read twice (its event and the pad's state) counts once, so a held key is one press and
/// one release. What a key means (the host's keys, the finger keys) is the session's to decide.
/// </summary>
public sealed class KeyRouter(IKeyInput game)
{
    private readonly HashSet<int> down = [];
    private readonly HashSet<int> padDown = [];

    public void ScancodeDown(int scancode, bool repeat)
    {
        if (repeat || !down.Add(scancode))
        {
            return;
        }

        var key = KeyMap.FromScancode(scancode);
        if (key != Key.None)
        {
            game.KeyDown(key);
        }
    }

    public void ScancodeUp(int scancode)
    {
        if (!down.Remove(scancode))
        {
            return;
        }

        var key = KeyMap.FromScancode(scancode);
        if (key != Key.None)
        {
            game.KeyUp(key);
        }
    }

    public void PadDown(int button)
    {
        var key = KeyMap.FromPadButton(button);
        if (key != Key.None && padDown.Add(button))
        {
            game.KeyDown(key);
        }
    }

    public void PadUp(int button)
    {
        var key = KeyMap.FromPadButton(button);
        if (key != Key.None && padDown.Remove(button))
        {
            game.KeyUp(key);
        }
    }
}
