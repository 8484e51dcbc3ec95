using Downdraft.Desktop.Input;
using Downdraft.Desktop.Records;

namespace Downdraft.Tests.Records;

public class WatchGateTests
{
    private const int Space = 44;
    private const int Escape = 41;

    public static TheoryData<bool, RawInput[], RawInputKind[], bool> Cases => new()
    {
        // Not watching, nothing held: everything passes.
        { false, [new(RawInputKind.KeyDown, Space), new(RawInputKind.MouseDown, 1), new(RawInputKind.MouseUp, 1)], [RawInputKind.KeyDown, RawInputKind.MouseDown, RawInputKind.MouseUp], false },

        // Watching: a key, a click or a pad button ends it and reaches nothing; moves are the watch's too.
        { true, [new(RawInputKind.KeyDown, Space)], [], true },
        { true, [new(RawInputKind.MouseMove, 0, 5, 5), new(RawInputKind.MouseDown, 1, 5, 5)], [], true },
        { true, [new(RawInputKind.PadDown, 0)], [], true },

        // A lost focus still reaches the session, so the replay pauses.
        { true, [new(RawInputKind.FocusLost, 0)], [RawInputKind.FocusLost], false },

        // A release of something pressed before the watch is not the watch's to end it.
        { true, [new(RawInputKind.KeyUp, Escape)], [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void While_a_replay_plays_any_press_ends_it_and_reaches_nothing(bool watching, RawInput[] events, RawInputKind[] passed, bool ends)
    {
        var gate = new WatchGate();
        var list = events.ToList();

        Assert.Equal(ends, gate.Filter(list, watching));
        Assert.Equal(passed, list.Select(e => e.Kind));
    }

    [Fact]
    public void The_release_of_what_ended_the_watch_is_swallowed_once_the_menu_is_back()
    {
        var gate = new WatchGate();
        gate.Filter([new(RawInputKind.KeyDown, Space), new(RawInputKind.MouseDown, 1)], watching: true);
        Assert.True(gate.Holding);

        var after = new List<RawInput> { new(RawInputKind.KeyUp, Space), new(RawInputKind.KeyUp, Escape), new(RawInputKind.MouseUp, 1), new(RawInputKind.MouseDown, 1) };
        Assert.False(gate.Filter(after, watching: false));

        Assert.Equal([new RawInput(RawInputKind.KeyUp, Escape), new RawInput(RawInputKind.MouseDown, 1)], after);
        Assert.False(gate.Holding);
    }
}
