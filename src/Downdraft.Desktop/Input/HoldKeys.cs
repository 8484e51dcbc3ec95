using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>
/// Keys that hold the finger down like a touch: Space, Up and the gamepad's A, so the game can
/// be played from a keyboard or pad. With debug keys on they are left to the debug keys alone.
/// </summary>
public static class HoldKeys
{
    public static bool HoldsFinger(Key key, bool debugKeysEnabled) =>
        !debugKeysEnabled && key is Key.Space or Key.Up or Key.GamepadA;
}
