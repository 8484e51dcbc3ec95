/*
 * Drives a HostSession through the calls a window would make and reads the outcome from the engine
 * behind it. Input calls only queue up what happened; a tick runs a frame, and the finger's phase
 * is read after it. Losing the focus pauses the engine, and its return leaves the session in
 * AwaitingPress until a press resumes play. The fixture supplies the session, the engine and a
 * journal of the pause changes the game was told about.
 */
using System.Numerics;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class HostSessionTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no session, clock or journal carries over
    /// between tests.
    /// </summary>
    private readonly SessionFixture run = new();

    private HostSession Session => run.Session;

    [Fact]
    public void A_press_and_release_show_as_began_stationary_moved_and_ended()
    {
        Session.Press(new Vector2(100, 200));
        // The elements are evaluated in order, so this runs two frames: the press shows in the
        // first and the finger rests in the second.
        var phases = new List<string> { run.StepAndReadFinger(), run.StepAndReadFinger() };
        Session.Move(new Vector2(110, 200));
        phases.Add(run.StepAndReadFinger());
        // The release is at a new place, yet the frame reports Ended and not Moved.
        Session.Release(new Vector2(120, 200));
        phases.Add(run.StepAndReadFinger());
        phases.Add(run.StepAndReadFinger());

        Assert.Equal(["Began", "Stationary", "Moved", "Ended", "none"], phases);
    }

    [Fact]
    public void A_press_without_a_position_lands_at_the_centre()
    {
        Session.Press();
        Session.Tick();

        Assert.Equal(new Vector2(540, 960), run.Engine.Input.GetTouch(0).position);
    }

    [Fact]
    public void Losing_the_focus_ends_a_held_finger_pauses_and_runs_no_frames()
    {
        Session.Press();
        run.StepAndReadFinger();
        var frames = run.Engine.Time.frameCount;

        Session.SetFocus(false);

        Assert.True(run.Engine.IsPaused);
        Assert.False(Session.Tick());
        Assert.Equal(frames, run.Engine.Time.frameCount);
        Assert.Equal([true], run.PauseJournal);
        // This release comes while the focus is away. The finger's end is still held back until a
        // frame can run.
        Session.Release();
        Session.SetFocus(true);
        Assert.False(run.Engine.IsPaused);
        // The engine is no longer paused here, but Tick still returns false: the focus alone does
        // not resume play, and the game has not yet heard of a resume.
        Assert.Equal(PauseState.AwaitingPress, Session.Pause);
        Assert.False(Session.Tick());

        // The press that resumes play is not the game's; the finger's end shows in the first frame.
        Session.Press();
        Assert.Equal([true, false], run.PauseJournal);
        Assert.Equal("Ended", run.StepAndReadFinger());
        Session.Release();
        Assert.Equal("none", run.StepAndReadFinger());
        Session.Press();
        Assert.Equal("Began", run.StepAndReadFinger());
    }

    [Fact]
    public void A_finger_never_ends_canceled_even_when_the_button_is_let_go_during_the_pause()
    {
        Session.Press();
        var phases = new List<string> { run.StepAndReadFinger() };
        Session.SetFocus(false);
        Session.SetFocus(true);
        // The button is let go after the focus is back but before play resumes, and the resuming
        // press is over before a frame runs. Neither may add a second finger or hide the end of
        // the first.
        Session.Release();
        Session.Press();
        Session.Release();
        phases.Add(run.StepAndReadFinger());
        phases.Add(run.StepAndReadFinger());

        Assert.Equal(["Began", "Ended", "none"], phases);
    }

    [Fact]
    public void While_paused_keys_are_dropped_but_a_key_held_before_is_still_released()
    {
        Session.KeyDown(Key.Escape);
        Session.Tick();
        Session.SetFocus(false);
        Session.KeyDown(Key.Enter);
        Session.KeyUp(Key.Enter);
        // Escape went down before the pause, so its release must reach the game afterwards or the
        // key would stay held. Enter went down and up wholly within the pause and leaves no trace.
        Session.KeyUp(Key.Escape);
        Session.SetFocus(true);
        Session.Press();
        Session.Tick();

        var input = run.Engine.Input;
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.False(input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void Losing_the_focus_twice_pauses_once()
    {
        Session.SetFocus(false);
        Session.SetFocus(false);
        Session.SetFocus(true);
        // The repeated gain of focus must not count as the press that resumes play, so the state
        // stays AwaitingPress.
        Session.SetFocus(true);

        Assert.Equal([true], run.PauseJournal);
        Assert.Equal(PauseState.AwaitingPress, Session.Pause);
    }

    [Fact]
    public void Other_fingers_pass_straight_through()
    {
        Session.Touch(2, TouchAction.Down, new Vector2(1, 1));
        Session.Tick();
        Session.Touch(2, TouchAction.Up);
        Session.Tick();

        // GetTouch takes an index into the current touches, not a finger id: finger 2 is the only
        // touch and therefore sits at index 0.
        Assert.Equal(TouchPhase.Ended, run.Engine.Input.GetTouch(0).phase);
        Assert.Equal(2, run.Engine.Input.GetTouch(0).fingerId);
    }

    [Fact]
    public void Every_call_is_reported_as_the_script_command_that_replays_it()
    {
        var recorded = new List<string>();
        Session.Recorded += c => recorded.Add(c.ToLine());
        Session.Ticked += (real, delta) => recorded.Add(new ScriptCommand.Tick(real, delta).ToLine());
        Session.Press(new Vector2(1.5f, 2));
        Session.Tick(Session.ReadingAt(0.5, 0.25));
        Session.KeyUp(Key.B);
        Session.SetFocus(false);
        // Without the focus no frame runs, so this tick raises no Ticked event and the expected
        // list ends at "focus lost".
        Session.Tick();

        Assert.Equal(["press 1.5 2", "tick 0.5 0.25", "key B", "focus lost"], recorded);
        Assert.Equal(0.5, run.Engine.Time.realtimeSinceStartup);
        Assert.Equal(0.25, run.Engine.Time.time);
    }

    [Fact]
    public void Frames_after_a_scripted_reading_go_on_from_its_real_time()
    {
        Session.Tick(Session.ReadingAt(10, 0.1));
        Session.Tick();

        // A plain tick adds one sixtieth of a second to the last real time, so 10 becomes about
        // 10.0167 and does not fall back to the session's own count.
        Assert.Equal(10 + (1.0 / 60), run.Engine.Time.realtimeSinceStartup, 9);
        // The fixture's clock reads noon at real time zero, so ten seconds of real time put the
        // wall clock at 12:00:10 plus one frame.
        var expected = new DateTime(2026, 1, 1, 12, 0, 10, DateTimeKind.Local).AddSeconds(1.0 / 60);
        Assert.True(Math.Abs((run.Engine.Time.localNow - expected).TotalMilliseconds) < 1);
    }
}
