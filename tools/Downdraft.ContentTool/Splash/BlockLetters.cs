/*
 * Turns a string into filled outlines placed in pixels. Layout has Glyph build a fresh path for
 * each character, measures the line, then scales and moves a copy of each path into position. The
 * glyph recipes join or cut simple shapes through Combine, which disposes the shapes it is given.
 * Coordinates start at a letter's top left corner with y growing downwards, and the caller owns
 * the paths Layout returns.
 */
using SkiaSharp;

namespace Downdraft.ContentTool.Splash;

/// <summary>
/// Bold block capitals drawn as vector paths on a grid 8 units tall, so the title needs no
/// font file (and no system font, which this build of Skia cannot reach).
/// </summary>
public sealed class BlockLetters
{
    public const float Height = 8;
    /// <summary>
    /// In grid units, like the glyph widths; Layout multiplies by unit only when it places a
    /// letter.
    /// </summary>
    public const float Gap = 1;

    /// <summary>
    /// Holds recipes rather than finished paths because Layout disposes each glyph after use: a
    /// stored path would already be gone at the second D of "DOWNDRAFT". New letters should start
    /// at x = 0, since Layout places them by width alone.
    /// </summary>
    private readonly Dictionary<char, Func<SKPath>> glyphs = new()
    {
        ['A'] = () => Difference(
            Polygon((0, 8), (0, 2), (2, 0), (4, 0), (6, 2), (6, 8), (4, 8), (4, 5.6f), (2, 5.6f), (2, 8)),
            Rect(2, 2.2f, 4, 3.8f)),
        ['D'] = () => Difference(
            Polygon((0, 0), (4, 0), (6, 2), (6, 6), (4, 8), (0, 8)),
            Polygon((2, 2), (3.4f, 2), (4, 2.6f), (4, 5.4f), (3.4f, 6), (2, 6))),
        ['F'] = () => Union(Rect(0, 0, 2, 8), Rect(0, 0, 6, 2), Rect(0, 3.2f, 5, 5)),
        ['N'] = () => Union(Rect(0, 0, 2, 8), Rect(4, 0, 6, 8), Polygon((0, 0), (2, 0), (6, 8), (4, 8))),
        ['O'] = () => Difference(
            Polygon((1.5f, 0), (4.5f, 0), (6, 1.5f), (6, 6.5f), (4.5f, 8), (1.5f, 8), (0, 6.5f), (0, 1.5f)),
            Rect(2, 2, 4, 6)),
        ['R'] = () => Union(
            Rect(0, 0, 2, 8),
            Difference(Polygon((0, 0), (4.5f, 0), (6, 1.5f), (6, 3.5f), (4.5f, 5), (0, 5)), Rect(2, 1.8f, 4, 3.2f)),
            Polygon((2.4f, 4.6f), (4.4f, 4.6f), (6, 8), (4, 8))),
        ['T'] = () => Union(Rect(0, 0, 6, 2), Rect(2, 0, 4, 8)),
        ['W'] = () => Polygon(
            (0, 0), (2, 0), (2.7f, 4.6f), (3.4f, 2), (4.6f, 2), (5.3f, 4.6f), (6, 0), (8, 0),
            (6.6f, 8), (4.9f, 8), (4, 4.8f), (3.1f, 8), (1.4f, 8)),
    };

    /// <summary>
    /// Lays <paramref name="text"/> out in one line, <paramref name="unit"/> pixels per grid unit,
    /// centred on <paramref name="centreX"/> with its top at <paramref name="top"/>: one path per letter.
    /// </summary>
    public IReadOnlyList<SKPath> Layout(string text, float unit, float centreX, float top)
    {
        // The list fixes one path per letter; a lazy query would build new, undisposed paths at
        // each pass.
        var letters = text.Select(Glyph).ToList();
        // "DOWNDRAFT" has eight letters 6 wide and a W of 8, so 56 plus 8 gaps gives 64 and x
        // starts at -32.
        float width = letters.Sum(g => g.Bounds.Width) + Gap * (letters.Count - 1);
        float x = -width / 2;
        var placed = new List<SKPath>();
        foreach (SKPath glyph in letters)
        {
            // Scaling comes first, so the translation is already in pixels and x, still in grid
            // units, needs its own multiplication by unit.
            var matrix = SKMatrix.CreateScale(unit, unit).PostConcat(SKMatrix.CreateTranslation(centreX + x * unit, top));
            var path = new SKPath(glyph);
            path.Transform(in matrix);
            placed.Add(path);
            x += glyph.Bounds.Width + Gap;
            glyph.Dispose();
        }
        return placed;
    }

    /// <summary>
    /// Only the capitals in the table are accepted; a space or a lower-case letter throws.
    /// </summary>
    private SKPath Glyph(char letter) =>
        glyphs.TryGetValue(letter, out var make) ? make() : throw new ArgumentException($"no block letter for '{letter}'", nameof(letter));

    private static SKPath Rect(float left, float top, float right, float bottom)
    {
        using var builder = new SKPathBuilder();
        builder.AddRect(new SKRect(left, top, right, bottom), SKPathDirection.Clockwise);
        return builder.Detach();
    }

    private static SKPath Polygon(params (float X, float Y)[] points)
    {
        using var builder = new SKPathBuilder();
        builder.AddPoly(points.Select(p => new SKPoint(p.X, p.Y)).ToArray(), close: true);
        return builder.Detach();
    }

    private static SKPath Union(params SKPath[] parts) => Combine(SKPathOp.Union, parts);

    private static SKPath Difference(SKPath shape, SKPath hole) => Combine(SKPathOp.Difference, shape, hole);

    /// <summary>
    /// Folds the parts from left to right and disposes each input once it is merged, so callers
    /// must pass paths they no longer need. For Difference the order matters: the first part is the
    /// shape, the later one is cut out. A single part comes back as it is.
    /// </summary>
    private static SKPath Combine(SKPathOp op, params SKPath[] parts)
    {
        SKPath result = parts[0];
        foreach (SKPath part in parts.Skip(1))
        {
            SKPath combined = result.Op(part, op) ?? throw new InvalidOperationException("a letter's outline could not be combined");
            result.Dispose();
            part.Dispose();
            result = combined;
        }
        return result;
    }
}
