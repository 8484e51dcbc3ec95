namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where the window opens: where it was last closed if that is still on a display, otherwise
/// centred on the display's usable area at about 85% of its height, in the logical screen's shape.
/// </summary>
public static class WindowPlacement
{
    public const double HeightShare = 0.85;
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

        return new Area(usable.X + ((usable.Width - width) / 2), usable.Y + ((usable.Height - height) / 2), width, height);
    }

    /// <summary>The remembered placement if enough of it shows on one of the displays, else the default on the first.</summary>
    public static Area Choose(Area? remembered, IReadOnlyList<Area> displays, int logicalWidth, int logicalHeight)
    {
        if (remembered is { Width: > 0, Height: > 0 } r)
        {
            foreach (var d in displays)
            {
                var overlapW = Math.Min(r.X + r.Width, d.X + d.Width) - Math.Max(r.X, d.X);
                var overlapH = Math.Min(r.Y + r.Height, d.Y + d.Height) - Math.Max(r.Y, d.Y);
                if (overlapW >= MinimumVisible && overlapH >= MinimumVisible && r.Height <= d.Height * 2)
                {
                    return r;
                }
            }
        }

        var first = displays.Count > 0 ? displays[0] : new Area(0, 0, 1280, 1024);
        return Default(first, logicalWidth, logicalHeight);
    }
}
