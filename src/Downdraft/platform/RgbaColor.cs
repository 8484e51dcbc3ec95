/*
 * Holds a colour as an immutable value; the parser maps hex pairs onto 0..1, while the other
 * operations take floats as given.
 */
namespace Downdraft.Platform;

/// <summary>A colour with float channels in 0..1 (values outside are kept; drawing clamps).</summary>
public readonly record struct RgbaColor(float r, float g, float b, float a = 1f)
{
    public static RgbaColor White => new(1f, 1f, 1f, 1f);

    public static RgbaColor Black => new(0f, 0f, 0f, 1f);

    public static RgbaColor Clear => new(0f, 0f, 0f, 0f);

    public RgbaColor WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; authored data uses this form.</summary>
    public static bool TryParseHex(string text, out RgbaColor color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        var values = new float[4];
        // Alpha starts opaque because the seven-character form fills only three entries: "#FF0000"
        // gives 1, 0, 0, 1, while "#FF000080" sets alpha to 128 / 255, about 0.502.
        values[3] = 1f;
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + (i * 2), 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var b))
            {
                return false;
            }

            values[i] = b / 255f;
        }

        color = new RgbaColor(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>
    /// t is not clamped, so a value outside 0..1 extrapolates: red going from 0 to 1 at t = 1.5
    /// gives 1.5.
    /// </summary>
    public static RgbaColor Lerp(RgbaColor from, RgbaColor to, float t) => new(
        from.r + ((to.r - from.r) * t),
        from.g + ((to.g - from.g) * t),
        from.b + ((to.b - from.b) * t),
        from.a + ((to.a - from.a) * t));
}
