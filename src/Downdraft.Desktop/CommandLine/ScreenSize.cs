using System.Globalization;

namespace Downdraft.Desktop.CommandLine;

/// <summary>A logical screen size in pixels, written "WxH" on the command line and in scripts.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public const int Smallest = 16;
    public const int Largest = 8192;

    public static ScreenSize Default => new(1080, 1920);

    /// <summary>Reads "1080x1920"; null with a reason when the text is not a usable size.</summary>
    public static ScreenSize? TryParse(string text, out string problem)
    {
        problem = "";
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            problem = $"'{text}' is not a size; write WIDTHxHEIGHT, such as 1080x1920";
            return null;
        }

        if (w < Smallest || h < Smallest || w > Largest || h > Largest)
        {
            problem = $"{w}x{h} is outside {Smallest}..{Largest} pixels a side";
            return null;
        }

        return new ScreenSize(w, h);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
