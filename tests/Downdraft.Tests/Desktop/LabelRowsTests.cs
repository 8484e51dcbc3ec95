using Downdraft.Desktop.Rendering;

namespace Downdraft.Tests.Desktop;

public class LabelRowsTests
{
    private const int Frame = 7;

    private static LabelCache.Label Label(int w, int h, int seen = Frame) =>
        new() { Width = w, Height = h, Lines = ["text"], Seen = seen };

    [Fact]
    public void Rows_that_run_out_mid_frame_start_afresh_with_every_label_the_frame_draws()
    {
        // 100 pixels of rows: the first two labels fill them, so the third starts them afresh.
        var rows = new LabelRows(64, 100, top: 900);
        var unchanged = Label(40, 45);
        var hidden = Label(40, 45, seen: Frame - 1);
        var all = new List<LabelCache.Label> { unchanged, hidden };
        var first = new List<LabelCache.Label>(all);
        rows.Place(first, all, Frame - 1);

        var changed = Label(40, 45);
        all.Add(changed);
        var stale = new List<LabelCache.Label> { changed };
        rows.Place(stale, all, Frame);

        // The label that changed and the one drawn unchanged this frame are both painted on the
        // fresh rows, with their lines; the one not drawn this frame waits to be laid out again.
        Assert.Equal([changed, unchanged], stale);
        Assert.All(stale, l => Assert.NotNull(l.Lines));
        Assert.All(stale, l => Assert.InRange(l.Slot.Top, 900, 1000 - l.Height));
        Assert.False(changed.Slot.Intersects(unchanged.Slot));
        Assert.True(hidden.Slot.IsEmpty);
        Assert.Null(hidden.Lines);
    }

    [Fact]
    public void A_label_too_big_for_empty_rows_is_left_out_and_the_rest_are_painted()
    {
        var rows = new LabelRows(64, 100, top: 0);
        var small = Label(20, 20);
        var huge = Label(40, 120);
        var stale = new List<LabelCache.Label> { small, huge };

        rows.Place(stale, stale.ToList(), Frame);

        Assert.Equal([small], stale);
        Assert.False(small.Slot.IsEmpty);
        Assert.Null(huge.Lines);
    }

    [Fact]
    public void A_label_that_still_fits_its_slot_keeps_it()
    {
        var rows = new LabelRows(256, 100, top: 0);
        var count = Label(40, 20);
        rows.Place([count], [count], Frame);
        var slot = count.Slot;

        // A digit more: within the room kept for growing.
        count.Width = 48;
        rows.Place([count], [count], Frame + 1);

        Assert.Equal(slot.Location, count.Slot.Location);
        Assert.Equal(48, count.Slot.Width);
    }
}
