namespace Downdraft.Platform;

/// <summary>Which keys may hold the finger, and the ones held by default.</summary>
public static class FingerKeyRules
{
    public static readonly IReadOnlyList<Key> Defaults = [Key.Space, Key.Up];

    /// <summary>
    /// The host's own keys (the menu, pause, full screen, mute, and Alt for Alt+Enter) and the
    /// pad's buttons, which a keyboard slot cannot take.
    /// </summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Escape or Key.P or Key.F11 or Key.M or Key.LeftAlt or Key.RightAlt
        || key >= Key.GamepadA;
}
