using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Paints one line of text with its outline: the outline as the line drawn at offsets round a
/// circle (8, or 16 when wide), then the fill. That is many sprites, so it is used where it is
/// rare: into a cached label, and for the pause overlay's label.
/// </summary>
public static class TextPainter
{
    /// <summary>The line with its top-left corner at <paramref name="position"/> less <paramref name="origin"/> (both y down), scaled and turned about <paramref name="position"/>.</summary>
    public static void Line(SpriteBatch batch, SpriteFontBase face, string line, XnaVector2 position, XnaVector2 origin, float rotation, float scale, XnaColor fill, XnaColor ring, float ringWidth) =>
        Line(batch, face, new StringSegment(line), position, origin, rotation, scale, fill, ring, ringWidth);

    /// <summary>As the string version, for digits written into a reused builder.</summary>
    public static void Line(SpriteBatch batch, SpriteFontBase face, System.Text.StringBuilder line, XnaVector2 position, XnaVector2 origin, float rotation, float scale, XnaColor fill, XnaColor ring, float ringWidth)
    {
        var textScale = new XnaVector2(scale, scale);
        if (ringWidth > 0 && ring.A > 0)
        {
            var steps = ringWidth > 3 ? 16 : 8;
            for (var i = 0; i < steps; i++)
            {
                var angle = i * (MathF.PI * 2 / steps);
                var offset = new XnaVector2(MathF.Cos(angle) * ringWidth, MathF.Sin(angle) * ringWidth);
                face.DrawText(batch, line, position + offset, ring, rotation, origin, textScale);
            }
        }

        face.DrawText(batch, line, position, fill, rotation, origin, textScale);
    }

    private static void Line(SpriteBatch batch, SpriteFontBase face, StringSegment line, XnaVector2 position, XnaVector2 origin, float rotation, float scale, XnaColor fill, XnaColor ring, float ringWidth)
    {
        var textScale = new XnaVector2(scale, scale);
        if (ringWidth > 0 && ring.A > 0)
        {
            var steps = ringWidth > 3 ? 16 : 8;
            for (var i = 0; i < steps; i++)
            {
                var angle = i * (MathF.PI * 2 / steps);
                var offset = new XnaVector2(MathF.Cos(angle) * ringWidth, MathF.Sin(angle) * ringWidth);
                face.DrawText(batch, line, position + offset, ring, rotation, origin, textScale);
            }
        }

        face.DrawText(batch, line, position, fill, rotation, origin, textScale);
    }
}
