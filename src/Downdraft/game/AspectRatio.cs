using System.Numerics;

namespace Downdraft.Game;

/// <summary>Reduces a screen size to the small whole-number ratio the layout is fitted by.</summary>
public static class AspectRatio
{
    /// <summary>
    /// The smallest multiplier n for which <paramref name="x"/> / <paramref name="y"/> × n lies within
    /// half a hundredth of a whole number k, as (k, n). The tolerance lets near ratios such as
    /// 750 × 1334 count as 9:16.
    /// </summary>
    public static Vector2 GetAspectRatio(int x, int y)
    {
        if (x <= 0 || y <= 0)
        {
            throw new ArgumentOutOfRangeException(x <= 0 ? nameof(x) : nameof(y), $"an aspect ratio needs a positive width and height, not {x} x {y}");
        }

        var r = (float)x / y;
        for (var n = 1; ; n++)
        {
            var v = r * n;
            var twoDecimals = Math.Round(100.0 * v, MidpointRounding.ToEven) / 100.0;
            var whole = MathF.Round(v, MidpointRounding.ToEven);
            if (twoDecimals == whole)
            {
                return new Vector2((float)twoDecimals, n);
            }
        }
    }
}
