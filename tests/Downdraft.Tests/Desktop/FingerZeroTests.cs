/*
 * Feeds mouse, key and poll calls to a FingerZero and compares the lines that reach an
 * InputJournal. xUnit makes a new instance for each test, so each starts with an empty journal and
 * the finger up. The order of calls within a test matters, because a line is expected only where a
 * call changes the finger.
 */
using System.Numerics;
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

public class FingerZeroTests
{
    private readonly InputJournal journal = new();
    private readonly FingerZero finger;

    public FingerZeroTests()
    {
        finger = new FingerZero(journal, () => new Vector2(50, 100));
    }

    [Fact]
    public void The_mouse_button_presses_moves_and_releases_the_finger()
    {
        finger.MouseMove(new Vector2(1, 1));
        finger.MouseDown(new Vector2(10, 20));
        // The finger is already at this place, so no move line is expected.
        finger.MouseMove(new Vector2(10, 20));
        finger.MouseMove(new Vector2(12, 25));
        finger.MouseUp(new Vector2(13, 26));
        finger.MouseMove(new Vector2(14, 27));

        Assert.Equal(["press 10,20", "move 12,25", "release 13,26"], journal.Lines);
        Assert.False(finger.IsDown);
    }

    [Fact]
    public void A_press_or_release_reported_twice_counts_once()
    {
        finger.MouseDown(new Vector2(10, 20));
        finger.MouseDown(new Vector2(10, 20));
        finger.MouseUp(new Vector2(10, 20));
        finger.MouseUp(new Vector2(10, 20));

        Assert.Equal(["press 10,20", "release 10,20"], journal.Lines);
    }

    [Fact]
    public void Hold_keys_press_at_the_centre_and_share_the_finger_with_the_mouse()
    {
        finger.KeyDown(Key.Space);
        finger.KeyDown(Key.Up);
        finger.MouseDown(new Vector2(1, 2));
        finger.KeyUp(Key.Space);
        finger.MouseUp(new Vector2(3, 4));
        // Three holders pressed but only one press is logged, and Up alone still holds the finger.
        Assert.Equal(["press 50,100"], journal.Lines);

        finger.KeyUp(Key.Up);

        // A key ends the hold, yet the release lands at 3,4, the last mouse position, not at the
        // centre.
        Assert.Equal(["press 50,100", "release 3,4"], journal.Lines);
    }

    [Fact]
    public void A_release_the_events_missed_is_found_by_the_poll()
    {
        finger.MouseDown(new Vector2(10, 20));
        finger.MouseMove(new Vector2(-5, 30));
        finger.PollButton(leftDown: true);
        Assert.True(finger.IsDown);

        // The poll carries no position, so the release uses the last one known, -5,30; the late
        // MouseUp then adds nothing.
        finger.PollButton(leftDown: false);
        finger.MouseUp(new Vector2(-5, 30));

        Assert.Equal(["press 10,20", "move -5,30", "release -5,30"], journal.Lines);
    }

    [Fact]
    public void The_poll_never_presses()
    {
        finger.PollButton(leftDown: true);

        Assert.Empty(journal.Lines);
    }
}
