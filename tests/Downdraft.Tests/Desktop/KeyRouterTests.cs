using System.Numerics;
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class KeyRouterTests
{
    private const int Enter = KeyMap.ScancodeReturn;
    private const int LeftAlt = KeyMap.ScancodeLeftAlt;
    private const int F11 = KeyMap.ScancodeF1 + 10;
    private const int M = KeyMap.ScancodeA + 12;
    private const int Escape = KeyMap.ScancodeEscape;
    private const int Space = KeyMap.ScancodeSpace;

    private readonly InputJournal journal = new();
    private bool debugKeys;

    private KeyRouter Router() => new(journal, new FingerZero(journal, () => new Vector2(5, 5)), journal, () => debugKeys);

    [Fact]
    public void A_key_is_one_press_and_one_release_however_long_it_repeats()
    {
        var router = Router();
        router.ScancodeDown(Escape, repeat: false);
        router.ScancodeDown(Escape, repeat: true);
        router.ScancodeDown(Escape, repeat: true);
        router.ScancodeUp(Escape);
        router.ScancodeUp(Escape);

        Assert.Equal(["keydown Escape", "keyup Escape"], journal.Lines);
    }

    [Fact]
    public void Alt_Enter_and_F11_toggle_full_screen_and_their_keys_never_reach_the_game()
    {
        var router = Router();
        router.ScancodeDown(LeftAlt, false);
        router.ScancodeDown(Enter, false);
        router.ScancodeUp(LeftAlt);
        router.ScancodeUp(Enter);
        router.ScancodeDown(F11, false);
        router.ScancodeUp(F11);
        router.ScancodeDown(Enter, false);
        router.ScancodeUp(Enter);

        Assert.Equal(["fullscreen", "fullscreen", "keydown Enter", "keyup Enter"], journal.Lines);
    }

    [Fact]
    public void M_mutes_and_is_the_hosts()
    {
        var router = Router();
        router.ScancodeDown(M, false);
        router.ScancodeUp(M);

        Assert.Equal(["mute"], journal.Lines);
    }

    [Theory]
    [InlineData(false, new[] { "press 5,5", "keydown Space", "release 5,5", "keyup Space" })]
    [InlineData(true, new[] { "keydown Space", "keyup Space" })]
    public void Space_holds_the_finger_only_when_debug_keys_are_off(bool debug, string[] expected)
    {
        debugKeys = debug;
        var router = Router();
        router.ScancodeDown(Space, false);
        router.ScancodeUp(Space);

        Assert.Equal(expected, journal.Lines);
    }

    [Fact]
    public void A_hold_key_lets_the_finger_go_even_if_debug_keys_came_on_meanwhile()
    {
        var router = Router();
        router.ScancodeDown(Space, false);
        debugKeys = true;
        router.ScancodeUp(Space);

        Assert.Contains("release 5,5", journal.Lines);
    }

    [Fact]
    public void Pad_buttons_are_keys_and_a_holds_the_finger()
    {
        var router = Router();
        router.PadDown(KeyMap.PadA);
        router.PadDown(KeyMap.PadA);
        router.PadDown(KeyMap.PadStart);
        router.PadDown(3);
        router.PadUp(KeyMap.PadStart);
        router.PadUp(KeyMap.PadA);
        router.PadUp(KeyMap.PadB);

        Assert.Equal(["press 5,5", "keydown GamepadA", "keydown GamepadStart", "keyup GamepadStart", "release 5,5", "keyup GamepadA"], journal.Lines);
    }

    [Fact]
    public void Keys_with_no_meaning_for_the_game_are_dropped()
    {
        var router = Router();
        router.ScancodeDown(KeyMap.ScancodeRightAlt, false);
        router.ScancodeUp(KeyMap.ScancodeRightAlt);
        router.ScancodeDown(225, false);
        router.ScancodeUp(225);

        Assert.Empty(journal.Lines);
    }
}
