using XnaColor = Microsoft.Xna.Framework.Color;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// The edge flash's picture: red that is strongest at the screen's border and gone a fifth of
/// the way in, premultiplied. It is small and drawn stretched over the screen; the glow is so
/// soft that the stretch does not show.
/// </summary>
public static class EdgeFlashPicture
{
    public const int Width = 36;
    public const int Height = 64;

    // How far in from the nearest edge the glow reaches, in screen widths.
    private const float Reach = 0.2f;

    public static XnaColor[] Pixels()
    {
        var pixels = new XnaColor[Width * Height];
        var aspect = Height / (float)Width;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = new XnaColor(0.9f, 0.08f, 0.06f) * Strength(x, y, aspect);
            }
        }

        return pixels;
    }

    /// <summary>0 to 1 at a pixel: a square fall-off of its distance to the nearest edge.</summary>
    public static float Strength(int x, int y, float aspect)
    {
        var u = (x + 0.5f) / Width;
        var v = (y + 0.5f) / Height;
        var d = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v) * aspect);
        var t = MathF.Max(0f, 1f - (d / Reach));
        return t * t;
    }
}
