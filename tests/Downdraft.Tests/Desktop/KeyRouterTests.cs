/*
 * Checks that KeyRouter turns raw key and pad events into one press and one release per key. Each
 * test feeds a router and reads the InputJournal behind it, whose lines show what got through and
 * in what order.
 */
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class KeyRouterTests
{
    private const int Escape = KeyMap.ScancodeEscape;

    private readonly InputJournal journal = new();

    private KeyRouter Router() => new(journal);

    [Fact]
    public void A_key_is_one_press_and_one_release_however_long_it_repeats()
    {
        var router = Router();
        router.ScancodeDown(Escape, repeat: false);
        router.ScancodeDown(Escape, repeat: true);
        router.ScancodeDown(Escape, repeat: true);
        router.ScancodeUp(Escape);
        // The key is already up, so a second release has nothing to end and is dropped.
        router.ScancodeUp(Escape);

        Assert.Equal(["keydown Escape", "keyup Escape"], journal.Lines);
    }

    [Fact]
    public void Pad_buttons_are_keys_each_counted_once()
    {
        var router = Router();
        router.PadDown(KeyMap.PadA);
        router.PadDown(KeyMap.PadA);
        router.PadDown(KeyMap.PadStart);
        // This button has no key assigned and gives no line. PadB below is released without having
        // gone down, so it gives none either.
        router.PadDown(3);
        router.PadUp(KeyMap.PadStart);
        router.PadUp(KeyMap.PadA);
        router.PadUp(KeyMap.PadB);

        Assert.Equal(["keydown GamepadA", "keydown GamepadStart", "keyup GamepadStart", "keyup GamepadA"], journal.Lines);
    }

    [Fact]
    public void Keys_with_no_meaning_for_the_game_are_dropped()
    {
        var router = Router();
        // KeyMap gives Key.None for 225. The event is not a repeat, so it is the missing key that
        // drops it.
        router.ScancodeDown(225, false);
        router.ScancodeUp(225);

        Assert.Empty(journal.Lines);
    }
}
