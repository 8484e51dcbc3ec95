namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Places rectangles on a page in shelves: rows as tall as their first tenant, filled left to
/// right. A rectangle goes on the first shelf it fits that is not much taller than it, else on a
/// new shelf below the last. Every rectangle keeps <see cref="Gap"/> pixels clear after it, so
/// sampling at its edges never reaches a neighbour.
/// </summary>
public sealed class ShelfPacker(int width, int height)
{
    public const int Gap = 2;

    // A shelf takes a rectangle at least this share of its height, so short pictures do not waste tall rows.
    private const float Fill = 0.7f;

    private readonly List<(int Y, int Height, int Used)> shelves = [];
    private int bottom;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The top-left corner for a <paramref name="w"/> by <paramref name="h"/> rectangle, or null when the page has no room.</summary>
    public (int X, int Y)? Place(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Width || h > Height)
        {
            return null;
        }

        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (h <= s.Height && h >= s.Height * Fill && s.Used + w <= Width)
            {
                shelves[i] = s with { Used = s.Used + w + Gap };
                return (s.Used, s.Y);
            }
        }

        if (bottom + h > Height)
        {
            // No new shelf fits: any shelf with room will do, however tall.
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (h <= s.Height && s.Used + w <= Width)
                {
                    shelves[i] = s with { Used = s.Used + w + Gap };
                    return (s.Used, s.Y);
                }
            }

            return null;
        }

        shelves.Add((bottom, h, w + Gap));
        var y = bottom;
        bottom += h + Gap;
        return (0, y);
    }

    public void Clear()
    {
        shelves.Clear();
        bottom = 0;
    }
}
