/*
 * Turns the device codes carried by raw events into the engine's Key values, by lookups that keep
 * no state. KeyRouter asks on the press and again on the release, so a code must give the same key
 * both times or the key would stay held. A code with no counterpart becomes Key.None, which the
 * router does not pass on.
 */
using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>
/// Physical keys (SDL scancodes, which name the key's place on a US layout whatever the layout
/// in use) and gamepad buttons to the engine's keys.
/// </summary>
public static class KeyMap
{
    public const int ScancodeA = 4;
    public const int ScancodeZ = 29;
    public const int Scancode1 = 30;
    public const int Scancode0 = 39;
    public const int ScancodeReturn = 40;
    public const int ScancodeEscape = 41;
    public const int ScancodeSpace = 44;
    public const int ScancodeF1 = 58;
    public const int ScancodeF12 = 69;
    public const int ScancodeRight = 79;
    public const int ScancodeLeft = 80;
    public const int ScancodeDown = 81;
    public const int ScancodeUp = 82;
    public const int ScancodeKeypadEnter = 88;
    public const int ScancodeLeftAlt = 226;
    public const int ScancodeRightAlt = 230;

    /// <summary>
    /// DesktopInput passes these same numbers for the polled pad state as the events carry, which
    /// is what lets the router count a button once.
    /// </summary>
    public const int PadA = 0;
    public const int PadB = 1;
    public const int PadStart = 6;
    public const int PadDpadUp = 11;
    public const int PadDpadDown = 12;
    public const int PadDpadLeft = 13;
    public const int PadDpadRight = 14;

    /// <summary>
    /// Ranges map by offset, so Key must keep its letters, D1 to D9 and F1 to F12 consecutive:
    /// scancode 7 is Key.A + 3, Key.D. Zero has its own arm because its scancode, 39, follows that
    /// of 9.
    /// </summary>
    public static Key FromScancode(int scancode) => scancode switch
    {
        >= ScancodeA and <= ScancodeZ => Key.A + (scancode - ScancodeA),
        >= Scancode1 and < Scancode0 => Key.D1 + (scancode - Scancode1),
        Scancode0 => Key.D0,
        ScancodeReturn or ScancodeKeypadEnter => Key.Enter,
        ScancodeEscape => Key.Escape,
        ScancodeSpace => Key.Space,
        >= ScancodeF1 and <= ScancodeF12 => Key.F1 + (scancode - ScancodeF1),
        ScancodeRight => Key.Right,
        ScancodeLeft => Key.Left,
        ScancodeDown => Key.Down,
        ScancodeUp => Key.Up,
        ScancodeLeftAlt => Key.LeftAlt,
        ScancodeRightAlt => Key.RightAlt,
        _ => Key.None,
    };

    public static Key FromPadButton(int button) => button switch
    {
        PadA => Key.GamepadA,
        PadB => Key.GamepadB,
        PadStart => Key.GamepadStart,
        PadDpadUp => Key.GamepadUp,
        PadDpadDown => Key.GamepadDown,
        PadDpadLeft => Key.GamepadLeft,
        PadDpadRight => Key.GamepadRight,
        _ => Key.None,
    };

    public static bool IsAlt(int scancode) => scancode is ScancodeLeftAlt or ScancodeRightAlt;
}
