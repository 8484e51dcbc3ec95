using Microsoft.Xna.Framework;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Where labels go in the atlas's label rows: a slot per label, with room to grow a little, kept
/// while the label still fits it. When the rows run out in the middle of a frame they are started
/// afresh with every label that frame draws, so none of them goes missing from it; the others are
/// laid out and painted again when they are next drawn.
/// </summary>
public sealed class LabelRows(int width, int height, int top)
{
    private ShelfPacker packer = new(width, height);

    /// <summary>
    /// Gives this frame's changed labels (<paramref name="stale"/>) their slots; on return it holds
    /// the labels to paint, in order. <paramref name="all"/> are every label kept, and those asked
    /// for in <paramref name="frame"/> are painted again when the rows start afresh. A label too big
    /// for empty rows loses its lines and is not drawn.
    /// </summary>
    public void Place(List<LabelCache.Label> stale, IEnumerable<LabelCache.Label> all, int frame)
    {
        var startedAfresh = false;
        for (var i = 0; i < stale.Count; i++)
        {
            var label = stale[i];
            if (Slot(label) || startedAfresh)
            {
                continue;
            }

            foreach (var drawn in all)
            {
                if (drawn.Seen == frame && drawn.Lines is not null && !stale.Contains(drawn))
                {
                    stale.Add(drawn);
                }
            }

            Clear(all, keepLaidOut: stale);
            startedAfresh = true;
            i = -1;
        }

        // Placed after a fresh start when it did not fit before it, or never: either way only those with a slot are painted.
        for (var i = stale.Count - 1; i >= 0; i--)
        {
            if (stale[i].Slot.IsEmpty)
            {
                stale[i].Lines = null;
                stale.RemoveAt(i);
            }
        }
    }

    /// <summary>Empties the rows: every label loses its slot, and all but <paramref name="keepLaidOut"/> are laid out again when next asked for.</summary>
    public void Clear(IEnumerable<LabelCache.Label> all, List<LabelCache.Label>? keepLaidOut = null)
    {
        packer = new ShelfPacker(width, height);
        foreach (var label in all)
        {
            label.Slot = XnaRectangle.Empty;
            if (keepLaidOut is null || !keepLaidOut.Contains(label))
            {
                label.Lines = null;
            }
        }
    }

    private bool Slot(LabelCache.Label label)
    {
        if (!label.Slot.IsEmpty && label.Width <= label.SlotCapacity.X && label.Height <= label.SlotCapacity.Y)
        {
            label.Slot = label.Slot with { Width = label.Width, Height = label.Height };
            return true;
        }

        // Room to grow a little, so a count that gains a digit keeps its slot.
        var w = Math.Min(width, label.Width + (label.Width / 4) + 8);
        var h = label.Height;
        if (packer.Place(w, h) is not var (x, y))
        {
            return false;
        }

        label.Slot = new XnaRectangle(x, top + y, label.Width, label.Height);
        label.SlotCapacity = new Point(w, h);
        return true;
    }
}
