using System.Numerics;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Where the logical screen sits in the window: scaled as large as fits, centred, with bars on
/// the sides that are too long. Window coordinates are pixels, origin top-left, y down; logical
/// ones are the game's, origin bottom-left, y up.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int logicalWidth, int logicalHeight, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 0, 0, logicalWidth, logicalHeight);
        }

        var scale = Math.Min(windowWidth / (double)logicalWidth, windowHeight / (double)logicalHeight);
        var w = Math.Max(1, (int)Math.Round(logicalWidth * scale));
        var h = Math.Max(1, (int)Math.Round(logicalHeight * scale));
        w = Math.Min(w, windowWidth);
        h = Math.Min(h, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, logicalWidth, logicalHeight);
    }

    /// <summary>Window pixels per logical pixel.</summary>
    public double Scale => Height / (double)LogicalHeight;

    /// <summary>A window point as a logical screen point, clamped onto the screen: a tap on a bar lands on the nearest edge.</summary>
    public Vector2 ToLogical(float windowX, float windowY)
    {
        if (Width == 0 || Height == 0)
        {
            return new Vector2(LogicalWidth / 2f, LogicalHeight / 2f);
        }

        var x = (windowX - X) * (LogicalWidth / (double)Width);
        var yDown = (windowY - Y) * (LogicalHeight / (double)Height);
        return new Vector2(
            (float)Math.Clamp(x, 0, LogicalWidth),
            (float)Math.Clamp(LogicalHeight - yDown, 0, LogicalHeight));
    }
}
