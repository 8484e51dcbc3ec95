/*
 * Drives DesktopInput with made-up window events, polled mouse state and pad state, then reads
 * what the game sees after a frame. Pass stands for one poll of the window, and StepAndReadFinger
 * or Session.Tick then moves the session on by a frame, so a test controls how many polls fall
 * before each frame. The session fixture, the in-memory host and the input object are shared by
 * the helper and the test, and xUnit builds a new set for each test case.
 */
using System.Numerics;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class DesktopInputTests
{
    private readonly SessionFixture run = new();
    private readonly MemoryShellHost host = new();
    private readonly DesktopInput input;

    /// <summary>
    /// The mapping doubles both axes and turns y over, because window y grows downward and logical
    /// y upward. Window (0, 0) becomes (0, 1920), and a point 960 down becomes y 0. The in-memory
    /// host is attached so that host actions such as fullscreen can be read back.
    /// </summary>
    public DesktopInputTests()
    {
        // A window of half the logical size, no bars: window point (x, y) is logical (2x, 1920 - 2y).
        input = new DesktopInput(run.Session, (x, y) => new Vector2(x * 2, 1920 - (y * 2)));
        run.Session.Host = host;
    }

    /// <summary>
    /// One poll of the window. The defaults describe a pointer inside the window, no polled button,
    /// no pad state and no events, so a test names only what matters to it.
    /// </summary>
    private void Pass(bool outside = false, bool left = false, PadButtons? pad = null, params RawInput[] events) =>
        input.Process(events, outside, left, pad);

    [Fact]
    public void A_click_in_the_window_is_a_touch_at_the_mapped_place()
    {
        // Window (100, 200) maps to (200, 1920 - 400), which is (200, 1520).
        Pass(events: [new RawInput(RawInputKind.MouseDown, 1, 100, 200)]);
        Assert.Equal("Began", run.StepAndReadFinger());
        Assert.Equal(new Vector2(200, 1520), run.Engine.Input.GetTouch(0).position);

        // The move and the release arrive in one pass, and the ended touch must carry the place of
        // the release: 120 * 2 = 240, not the 220 of the move.
        Pass(events: [new RawInput(RawInputKind.MouseMove, 0, 110, 200), new RawInput(RawInputKind.MouseUp, 1, 120, 200)]);
        Assert.Equal("Ended", run.StepAndReadFinger());
        Assert.Equal(new Vector2(240, 1520), run.Engine.Input.GetTouch(0).position);
    }

    [Fact]
    public void A_click_between_two_passes_is_still_a_touch()
    {
        // Both changes come before any frame has run. They have to be spread over two frames, or
        // the game would miss the click.
        Pass(events: [new RawInput(RawInputKind.MouseDown, 1, 10, 10), new RawInput(RawInputKind.MouseUp, 1, 10, 10)]);

        Assert.Equal(["Began", "Ended"], new[] { run.StepAndReadFinger(), run.StepAndReadFinger() });
    }

    /// <summary>
    /// Mouse changes split over the passes before each frame ("d" down, "u" up, "-" a pass with
    /// none), and finger 0's phase after each frame: every press and release shows, in order.
    /// </summary>
    [Theory]
    [InlineData("d - u d - -", "Began Stationary Ended Began Stationary Stationary")]
    [InlineData("d - ud - -", "Began Stationary Ended Began Stationary")]
    [InlineData("d - udud - - - -", "Began Stationary Ended Began Ended Began Stationary")]
    [InlineData("du - -", "Began Ended none")]
    [InlineData("dud - - -", "Began Ended Began Stationary")]
    [InlineData("d ud u -", "Began Ended Began Ended none")]
    public void A_quick_release_and_press_end_the_touch_and_begin_a_new_one_a_frame_later(string passes, string phases)
    {
        // One phase is read per pass. In "d ud u -" the second press waits for frame 3 because
        // frame 2 shows the release, and its own release waits for frame 4, giving Began, Ended,
        // Began, Ended.
        var seen = new List<string>();
        foreach (var pass in passes.Split(' '))
        {
            // A "-" yields an empty event array, so that pass still runs but brings no change.
            var events = pass.Where(c => c != '-')
                .Select(c => new RawInput(c == 'd' ? RawInputKind.MouseDown : RawInputKind.MouseUp, 1, 10, 10))
                .ToArray();
            Pass(events: events);
            seen.Add(run.StepAndReadFinger());
        }

        // Runs extra frames when more phases are expected than there were passes. "d ud u -" has
        // four passes and five phases, the last being "none" once the queue is drained.
        while (seen.Count < phases.Split(' ').Length)
        {
            seen.Add(run.StepAndReadFinger());
        }

        Assert.Equal(phases, string.Join(' ', seen));
    }

    [Fact]
    public void A_release_outside_the_window_that_no_event_reports_ends_the_touch()
    {
        Pass(events: [new RawInput(RawInputKind.MouseDown, 1, 10, 10)]);
        run.StepAndReadFinger();
        // Outside the window the polled button decides: while it is still down the touch stays,
        // and the next pass with it up ends the touch without any MouseUp event.
        Pass(outside: true, left: true);
        Assert.Equal("Stationary", run.StepAndReadFinger());

        Pass(outside: true, left: false);

        Assert.Equal("Ended", run.StepAndReadFinger());
    }

    [Fact]
    public void Inside_the_window_the_polled_button_is_not_trusted_over_the_events()
    {
        Pass(events: [new RawInput(RawInputKind.MouseDown, 1, 10, 10)]);
        run.StepAndReadFinger();
        // The same polled "up" as in the test above, but with the pointer inside, so only a
        // MouseUp event may end the touch.
        Pass(outside: false, left: false);

        Assert.Equal("Stationary", run.StepAndReadFinger());
    }

    [Theory]
    [InlineData(RawInputKind.FocusLost)]
    [InlineData(RawInputKind.Minimized)]
    public void Losing_the_focus_or_minimizing_pauses(RawInputKind kind)
    {
        Pass(events: [new RawInput(kind, 0)]);
        Assert.Equal(PauseState.FocusLost, run.Session.Pause);

        // Getting the focus back does not resume play by itself; the session moves on to waiting
        // for a press.
        Pass(events: [new RawInput(RawInputKind.Restored, 0), new RawInput(RawInputKind.FocusGained, 0)]);
        Assert.Equal(PauseState.AwaitingPress, run.Session.Pause);
    }

    [Fact]
    public void Keys_reach_the_game_by_scancode_and_host_keys_the_host()
    {
        // Escape goes down and up within one pass and the game must still see the release after a
        // single tick. The key ten codes above F1 goes to the host instead, where it switches to
        // fullscreen.
        Pass(events: [new RawInput(RawInputKind.KeyDown, KeyMap.ScancodeEscape), new RawInput(RawInputKind.KeyUp, KeyMap.ScancodeEscape), new RawInput(RawInputKind.KeyDown, KeyMap.ScancodeF1 + 10)]);
        run.Session.Tick();

        Assert.True(run.Engine.Input.GetKeyUp(Key.Escape));
        Assert.True(host.Fullscreen);
    }

    [Fact]
    public void A_pad_held_through_its_state_holds_the_finger_and_unplugging_it_lets_go()
    {
        // The same held state is passed twice before the first frame, and this must still count as
        // a single press.
        Pass(pad: new PadButtons(A: true, B: false, Start: false));
        Pass(pad: new PadButtons(A: true, B: false, Start: false));
        Assert.Equal("Began", run.StepAndReadFinger());

        // A default PadButtons has Connected false, unlike one built through the constructor
        // without that argument, so it stands for a pulled plug. The held button must be released,
        // or the finger would stay down.
        Pass(pad: default(PadButtons));

        Assert.Equal("Ended", run.StepAndReadFinger());
        Assert.True(run.Engine.Input.GetKeyUp(Key.GamepadA));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Unplugging_the_pad_tells_the_game_only_when_the_pad_was_the_one_in_use(bool padUsedLast, bool told)
    {
        Pass(pad: new PadButtons(A: false, B: true, Start: false));
        Pass(pad: new PadButtons(A: false, B: false, Start: false));
        // Pressing and releasing Escape makes the keyboard the device used last, so losing the pad
        // no longer concerns the game.
        if (!padUsedLast)
        {
            Pass(events: [new RawInput(RawInputKind.KeyDown, KeyMap.ScancodeEscape), new RawInput(RawInputKind.KeyUp, KeyMap.ScancodeEscape)]);
        }

        run.Session.Tick();
        Pass(pad: new PadButtons(false, false, false, Connected: false));
        run.Session.Tick();

        Assert.Equal(told, run.Engine.Input.padLost);
    }

    [Fact]
    public void The_d_pad_and_stick_directions_are_keys()
    {
        // Two directions are held at once, as on a diagonal; both must arrive as separate keys,
        // and the opposite two must stay up.
        Pass(pad: new PadButtons(false, false, false, Up: true, Right: true));
        run.Session.Tick();

        Assert.True(run.Engine.Input.GetKeyDown(Key.GamepadUp) && run.Engine.Input.GetKeyDown(Key.GamepadRight));
        Assert.False(run.Engine.Input.GetKeyDown(Key.GamepadDown) || run.Engine.Input.GetKeyDown(Key.GamepadLeft));
    }
}
