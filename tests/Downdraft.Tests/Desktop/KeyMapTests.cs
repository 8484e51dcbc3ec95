/*
 * Checks two pure lookups: KeyMap turns a scancode into a Key, and HoldKeys decides whether a Key
 * acts as the finger.
 */
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class KeyMapTests
{
    /// <summary>
    /// Letters run from 4 to 29 in alphabetical order, so M is 4 + 12 = 16. Digits start with D1 at
    /// 30 and end with D0 at 39, so zero cannot be found by counting up from D0. Both 40 and 88
    /// give Enter, and unmapped codes give Key.None.
    /// </summary>
    [Theory]
    [InlineData(4, Key.A)]
    [InlineData(16, Key.M)]
    [InlineData(29, Key.Z)]
    [InlineData(30, Key.D1)]
    [InlineData(38, Key.D9)]
    [InlineData(39, Key.D0)]
    [InlineData(40, Key.Enter)]
    [InlineData(88, Key.Enter)]
    [InlineData(41, Key.Escape)]
    [InlineData(44, Key.Space)]
    [InlineData(58, Key.F1)]
    [InlineData(69, Key.F12)]
    [InlineData(79, Key.Right)]
    [InlineData(80, Key.Left)]
    [InlineData(81, Key.Down)]
    [InlineData(82, Key.Up)]
    [InlineData(3, Key.None)]
    [InlineData(42, Key.None)]
    [InlineData(226, Key.LeftAlt)]
    [InlineData(230, Key.RightAlt)]
    [InlineData(225, Key.None)]
    public void Scancodes_name_keys_by_their_place(int scancode, Key key) => Assert.Equal(key, KeyMap.FromScancode(scancode));

    /// <summary>
    /// With debug keys on, Space and GamepadA stop holding the finger; the last three rows do not
    /// hold it even with debug keys off.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, false, true)]
    [InlineData(Key.Up, false, true)]
    [InlineData(Key.GamepadA, false, true)]
    [InlineData(Key.Space, true, false)]
    [InlineData(Key.GamepadA, true, false)]
    [InlineData(Key.Down, false, false)]
    [InlineData(Key.Enter, false, false)]
    [InlineData(Key.GamepadB, false, false)]
    public void Hold_keys_are_space_up_and_pad_a_without_debug_keys(Key key, bool debug, bool holds) =>
        Assert.Equal(holds, HoldKeys.HoldsFinger(key, debug));
}
