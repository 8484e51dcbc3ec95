/*
 * Sends scancodes and pad buttons through a KeyRouter into a session and checks who gets them: the
 * host (full screen, mute), the game's own key input, or the finger. Start wires a SessionFixture,
 * the in-memory host and the router together. Host switches show on the host as soon as the key
 * goes down, while the game's keys and the finger's phase are read after a tick or
 * StepAndReadFinger. A phase depends on the frames before it, so the order of key calls and steps
 * is part of each test.
 */
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>The host's keys and the finger keys, from the keyboard's scancodes through the session to the game (a game pause logs, so these share the log sink's collection).</summary>
[Collection("Static")]
public class HostKeysTests
{
    private const int Enter = KeyMap.ScancodeReturn;
    private const int LeftAlt = KeyMap.ScancodeLeftAlt;
    /// <summary>
    /// Scancodes for function keys and letters run in sequence, so F11 is F1 + 10, M, the 13th
    /// letter, is A + 12, and W, the 23rd, is A + 22.
    /// </summary>
    private const int F11 = KeyMap.ScancodeF1 + 10;
    private const int M = KeyMap.ScancodeA + 12;
    private const int Space = KeyMap.ScancodeSpace;
    private const int W = KeyMap.ScancodeA + 22;

    /// <summary>
    /// Handed to the session in Start, so a test sees here what the session asked of its host.
    /// </summary>
    private readonly MemoryShellHost host = new();

    private (SessionFixture Run, KeyRouter Router) Start(bool debugKeys = false)
    {
        var run = new SessionFixture(debugKeys: debugKeys);
        run.Session.Host = host;
        return (run, new KeyRouter(run.Session));
    }

    [Fact]
    public void Alt_Enter_and_F11_switch_full_screen_and_never_reach_the_game()
    {
        var (run, router) = Start();
        // Alt has to go down first; the last part of this test shows that Enter without it goes to
        // the game.
        router.ScancodeDown(LeftAlt, false);
        router.ScancodeDown(Enter, false);
        run.Session.Tick();
        Assert.True(host.Fullscreen);
        Assert.False(run.Engine.Input.GetKey(Key.Enter));

        router.ScancodeUp(LeftAlt);
        router.ScancodeUp(Enter);
        router.ScancodeDown(F11, false);
        router.ScancodeUp(F11);
        run.Session.Tick();
        Assert.False(host.Fullscreen);
        // The releases are withheld as well, so the game does not see the end of a press it was
        // never shown.
        Assert.False(run.Engine.Input.GetKeyUp(Key.Enter) || run.Engine.Input.GetKeyUp(Key.F11));

        // Enter alone is the game's.
        router.ScancodeDown(Enter, false);
        run.Session.Tick();
        Assert.True(run.Engine.Input.GetKeyDown(Key.Enter));
        Assert.False(host.Fullscreen);
    }

    [Fact]
    public void Alt_held_as_the_focus_went_is_not_held_when_it_comes_back()
    {
        var (run, router) = Start();
        router.ScancodeDown(LeftAlt, false);
        // No release of Alt is sent in this test, as when a key is let go while another window has
        // the focus. The loss of focus itself must clear it, or the Enter below would switch to
        // full screen.
        run.Session.SetFocus(false);
        run.Session.SetFocus(true);
        run.Session.Press();
        router.ScancodeDown(Enter, false);

        Assert.False(host.Fullscreen);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_is_the_hosts()
    {
        var (run, router) = Start();
        router.ScancodeDown(M, false);
        router.ScancodeUp(M);
        run.Session.Tick();
        Assert.True(host.Muted);
        Assert.False(run.Engine.Input.GetKeyUp(Key.M));

        router.ScancodeDown(M, false);
        router.ScancodeUp(M);
        // No tick since the second press: the mute switch acts on the key press itself.
        Assert.False(host.Muted);
    }

    /// <summary>
    /// With debug keys on, Space belongs to the game alone and the finger reports no phase.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Began", "Ended" })]
    [InlineData(true, new[] { "none", "none" })]
    public void Space_holds_the_finger_only_when_debug_keys_are_off(bool debug, string[] expected)
    {
        var (run, router) = Start(debug);
        router.ScancodeDown(Space, false);
        var phases = new List<string> { run.StepAndReadFinger() };
        router.ScancodeUp(Space);
        phases.Add(run.StepAndReadFinger());

        Assert.Equal(expected, phases);
        // True for both rows: holding the finger does not hide the key from the game.
        Assert.True(run.Engine.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_finger_key_lets_the_finger_go_even_if_debug_keys_came_on_meanwhile()
    {
        var (run, router) = Start();
        router.ScancodeDown(Space, false);
        run.StepAndReadFinger();
        // Switched on in mid-hold. The release must follow what the press did, not the present
        // setting, or the finger would stay down with nothing left to lift it.
        run.Engine.Input.debugKeysEnabled = true;
        router.ScancodeUp(Space);

        Assert.Equal("Ended", run.StepAndReadFinger());
    }

    [Fact]
    public void The_finger_is_down_while_any_of_its_keys_or_the_mouse_is()
    {
        var (run, router) = Start();
        router.ScancodeDown(Space, false);
        run.Session.Press();
        router.PadDown(KeyMap.PadA);
        Assert.Equal("Began", run.StepAndReadFinger());
        router.ScancodeUp(Space);
        run.Session.Release();
        // Two of the three holders are gone, but pad A still holds, so the finger rests instead of
        // ending.
        Assert.Equal("Stationary", run.StepAndReadFinger());
        router.PadUp(KeyMap.PadA);
        Assert.Equal("Ended", run.StepAndReadFinger());
    }

    [Fact]
    public void A_rebound_slot_moves_the_finger_to_the_new_key()
    {
        var (run, router) = Start();
        Assert.True(run.Session.TrySetFingerKey(0, Key.W));

        router.ScancodeDown(Space, false);
        Assert.Equal("none", run.StepAndReadFinger());
        router.ScancodeUp(Space);
        router.ScancodeDown(W, false);
        Assert.Equal("Began", run.StepAndReadFinger());
        // Only slot 0 changed; slot 1 keeps its default, Up.
        Assert.Equal([Key.W, Key.Up], run.Session.FingerKeys);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.F11)]
    [InlineData(Key.M)]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.GamepadStart)]
    [InlineData(Key.None)]
    public void The_hosts_own_keys_cannot_hold_the_finger(Key key)
    {
        var (run, _) = Start();
        Assert.False(run.Session.TrySetFingerKey(1, key));
        // A refused key changes nothing: the call returns false and both slots keep their
        // defaults.
        Assert.Equal(FingerKeyRules.Defaults, run.Session.FingerKeys);
    }

    [Fact]
    public void A_key_pressed_under_a_menu_is_never_let_go_to_the_game()
    {
        // Debug keys are on so that Space is a plain game key here and does not drive the finger.
        var (run, router) = Start(debugKeys: true);
        run.Engine.SetGamePaused(true);
        router.ScancodeDown(Space, false);
        run.Session.Tick();
        Assert.True(run.Engine.Input.GetKeyDown(Key.Space));
        run.Engine.SetGamePaused(false);
        run.Session.Tick();
        router.ScancodeUp(Space);
        run.Session.Tick();
        // The press came while the game was paused, so its release is swallowed although play has
        // resumed by then. Otherwise the game would act on the end of a key press meant for the
        // menu.
        Assert.False(run.Engine.Input.GetKeyUp(Key.Space));

        // The next press is the game's again.
        router.ScancodeDown(Space, false);
        // Down and up fall between two ticks, and the release is still seen by the next one.
        router.ScancodeUp(Space);
        run.Session.Tick();
        Assert.True(run.Engine.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void The_pad_in_use_is_remembered_until_the_keyboard_or_mouse_is_used()
    {
        var (run, router) = Start();
        router.PadDown(KeyMap.PadB);
        Assert.True(run.Session.PadInUse);
        router.ScancodeDown(W, false);
        Assert.False(run.Session.PadInUse);
        // Let go first, so that the next PadDown is a fresh press and marks the pad as in use
        // again before the pointer press clears it.
        router.PadUp(KeyMap.PadB);
        router.PadDown(KeyMap.PadB);
        run.Session.Press();
        Assert.False(run.Session.PadInUse);
    }
}
