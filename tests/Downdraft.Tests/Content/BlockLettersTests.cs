/*
 * Checks the outlines BlockLetters.Layout returns, one path per character, by their bounds and by
 * asking whether chosen points are filled. Layout takes the text, the size of a grid unit, the x
 * to centre on and the top y.
 */
using Downdraft.ContentTool.Splash;
using SkiaSharp;

namespace Downdraft.Tests.Content;

public class BlockLettersTests
{
    private const float Unit = 10;

    [Fact]
    public void TheTitleIsLaidOutLeftToRightCentredAndFullHeight()
    {
        IReadOnlyList<SKPath> letters = new BlockLetters().Layout(SplashPainter.Title, Unit, 270, 100);

        Assert.Equal(SplashPainter.Title.Length, letters.Count);
        for (int i = 0; i < letters.Count; i++)
        {
            SKRect bounds = letters[i].Bounds;
            Assert.Equal(BlockLetters.Height * Unit, bounds.Height, 2);
            Assert.Equal(100, bounds.Top, 2);
            if (i > 0)
            {
                // Strictly greater, so letters that merely touch fail too.
                Assert.True(bounds.Left > letters[i - 1].Bounds.Right, $"letter {i} overlaps the one before");
            }
        }
        Assert.Equal(270, (letters[0].Bounds.Left + letters[^1].Bounds.Right) / 2, 2);
    }

    /// <summary>
    /// With a unit of 1 the points are in grid units. For 'A', (3, 3) and (3, 7) are open while (3,
    /// 4.8) between them lies on the crossbar.
    /// </summary>
    [Theory]
    [InlineData('O', 3.0, 4.0, false)]
    [InlineData('O', 1.0, 4.0, true)]
    [InlineData('D', 3.0, 4.0, false)]
    [InlineData('A', 3.0, 3.0, false)]
    [InlineData('A', 3.0, 7.0, false)]
    [InlineData('A', 3.0, 4.8, true)]
    [InlineData('R', 3.0, 2.5, false)]
    [InlineData('R', 5.2, 7.5, true)]
    [InlineData('N', 3.0, 4.0, true)]
    [InlineData('W', 4.0, 1.0, false)]
    [InlineData('F', 4.0, 6.5, false)]
    [InlineData('T', 3.0, 6.0, true)]
    public void LettersHaveTheirCountersAndStrokes(char letter, float x, float y, bool filled)
    {
        SKPath path = new BlockLetters().Layout(letter.ToString(), 1, 0, 0)[0];
        // Layout centres the letter on x = 0; the grid point is relative to its left edge.
        Assert.Equal(filled, path.Contains(path.Bounds.Left + x, y));
    }

    [Fact]
    public void ALetterWithoutAShapeIsNamedInTheError()
    {
        // One unknown letter refuses the whole text rather than being skipped.
        var e = Assert.Throws<ArgumentException>(() => new BlockLetters().Layout("DOWNDRAFTZ", Unit, 0, 0));
        Assert.Contains("'Z'", e.Message);
    }
}
