namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where the window opens: where it was last closed if that is still on a display, kept inside
/// that display and no smaller than the minimum, otherwise centred on the display's usable area
/// at about 85% of its height, in the logical screen's shape.
/// </summary>
public static class WindowPlacement
{
    public const double HeightShare = 0.85;

    /// <summary>The smallest window the game's portrait screen still reads in.</summary>
    public const int MinimumWidth = 360;

    public const int MinimumHeight = 640;

    private const int MinimumVisible = 64;

    public readonly record struct Area(int X, int Y, int Width, int Height);

    public static Area Default(Area usable, int logicalWidth, int logicalHeight)
    {
        var height = (int)Math.Round(usable.Height * HeightShare);
        var width = (int)Math.Round(height * logicalWidth / (double)logicalHeight);
        if (width > usable.Width * HeightShare)
        {
            // A display narrower than the screen's shape (a landscape screen emulated on a portrait display).
            width = (int)Math.Round(usable.Width * HeightShare);
            height = (int)Math.Round(width * logicalHeight / (double)logicalWidth);
        }

        return Fit(new Area(usable.X + ((usable.Width - width) / 2), usable.Y + ((usable.Height - height) / 2), width, height), usable);
    }

    /// <summary>
    /// The remembered placement if enough of it shows on one of the displays, moved and shrunk
    /// to fit the display it shows most on; else the default on the first display. A size more
    /// than twice the display's is no real memory of a window and gets the default too.
    /// </summary>
    public static Area Choose(Area? remembered, IReadOnlyList<Area> displays, int logicalWidth, int logicalHeight)
    {
        if (remembered is { Width: > 0, Height: > 0 } r)
        {
            Area? best = null;
            long bestOverlap = 0;
            foreach (var d in displays)
            {
                // In longs: a stored place or size can be anything an int holds.
                var overlapW = Math.Min((long)r.X + r.Width, (long)d.X + d.Width) - Math.Max(r.X, d.X);
                var overlapH = Math.Min((long)r.Y + r.Height, (long)d.Y + d.Height) - Math.Max(r.Y, d.Y);
                if (overlapW >= MinimumVisible && overlapH >= MinimumVisible && overlapW * overlapH > bestOverlap)
                {
                    best = d;
                    bestOverlap = overlapW * overlapH;
                }
            }

            if (best is { } display && r.Width <= (long)display.Width * 2 && r.Height <= (long)display.Height * 2)
            {
                return Fit(r, display);
            }
        }

        var first = displays.Count > 0 ? displays[0] : new Area(0, 0, 1280, 1024);
        return Default(first, logicalWidth, logicalHeight);
    }

    /// <summary>The display holding the area's centre; the first one when none does.</summary>
    public static Area DisplayOf(Area area, IReadOnlyList<Area> displays)
    {
        var cx = area.X + (area.Width / 2L);
        var cy = area.Y + (area.Height / 2L);
        foreach (var d in displays)
        {
            if (cx >= d.X && cx < (long)d.X + d.Width && cy >= d.Y && cy < (long)d.Y + d.Height)
            {
                return d;
            }
        }

        return displays.Count > 0 ? displays[0] : area;
    }

    /// <summary>The minimum size on this display: 360x640, or the whole display if it is smaller.</summary>
    public static (int Width, int Height) Minimum(Area display) =>
        (Math.Min(MinimumWidth, Math.Max(1, display.Width)), Math.Min(MinimumHeight, Math.Max(1, display.Height)));

    /// <summary>The area made no smaller than the minimum and no larger than the display, then moved inside it.</summary>
    public static Area Fit(Area area, Area display)
    {
        var (minW, minH) = Minimum(display);
        var w = Math.Clamp(area.Width, minW, Math.Max(minW, display.Width));
        var h = Math.Clamp(area.Height, minH, Math.Max(minH, display.Height));
        var x = (int)Math.Clamp((long)area.X, display.X, Math.Max(display.X, (long)display.X + display.Width - w));
        var y = (int)Math.Clamp((long)area.Y, display.Y, Math.Max(display.Y, (long)display.Y + display.Height - h));
        return new Area(x, y, w, h);
    }
}
