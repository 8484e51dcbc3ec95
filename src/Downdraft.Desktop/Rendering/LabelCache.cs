using Downdraft.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Texts as pictures: a label is painted once, outline and all, into the label rows of the first
/// atlas page at the window pixels it covers, and drawn as one sprite for as long as its text,
/// size and colours stay the same. A label that changes is painted again before the frame is
/// drawn, into its old slot when it still fits. When the rows are full they are cleared and every
/// label is painted again.
/// </summary>
public sealed class LabelCache(GraphicsDevice device, FontLibrary fonts)
{
    // Pixels round the painted block, so the outline's soft edge is never cut.
    private const int Margin = 2;

    // Every printable character, measured once per font size: the font library makes a size's
    // glyphs the first time it measures them, so a text first shown later makes none.
    private static readonly string Printable = string.Concat(Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c)) + "—×…’";

    // Every digit beside every digit, once: a font size's kerning pairs for numbers are all made
    // with its glyphs, and drawn once into its page, not in the frames that first show a new pair.
    private const string DigitPairs = "-00102030405060708091121314151617181922324252627282933435363738394454647484955657585966768697787988990";

    private readonly Dictionary<Text, Label> labels = [];
    private readonly HashSet<FontStashSharp.SpriteFontBase> drawnDigits = [];
    private readonly HashSet<FontStashSharp.SpriteFontBase> warmed = [];
    private readonly List<Label> stale = [];
    private readonly List<Text> gone = [];

    // Labels of destroyed texts, taken again by new ones: a block's texts come and go with it.
    private readonly Stack<Label> spare = new();
    private readonly LabelRows rows = new(ArtCache.PageSize, ArtCache.LabelRows, ArtCache.LabelTop);
    private int pageGeneration = -1;
    private int frame;
    private Texture2D? blank;

    /// <summary>
    /// What a label is painted from; a label whose look differs from its painted one is painted
    /// again. <see cref="Text"/> is null for a number (<see cref="Number"/>), whose digits are
    /// painted without making a string.
    /// </summary>
    public readonly record struct Look(string? Text, int Number, string Font, float Pixels, float RingWidth, float BoxWidth, TextAlignment Alignment, Vector3Color Fill, RgbaColor Outline);

    /// <summary>The fill's colour without its alpha, which is applied when the label is drawn.</summary>
    public readonly record struct Vector3Color(float R, float G, float B);

    /// <summary>Starts a frame's labels: a new first page means every label is painted again.</summary>
    public void BeginFrame(ArtCache art)
    {
        frame++;
        stale.Clear();
        if (art.PageGeneration != pageGeneration)
        {
            pageGeneration = art.PageGeneration;
            rows.Clear(labels.Values);
        }
    }

    /// <summary>
    /// Readies a text that may show later, so the frame it first shows in allocates nothing: its
    /// label, and the glyphs of every printable character of its font at <paramref name="pixels"/>
    /// (the font library makes a size's glyphs the first time it measures them).
    /// </summary>
    public void Warm(Text text, string font, float pixels)
    {
        if (!labels.ContainsKey(text))
        {
            labels[text] = NewLabel();
        }

        if (fonts.Get(font, pixels) is var (face, _))
        {
            WarmFace(face);
        }
    }

    /// <summary>
    /// The label for <paramref name="text"/> as it looks now; painted (with the rest of the
    /// frame's changed labels) in <see cref="PaintStale"/>. Its size is in label pixels.
    /// </summary>
    public Label? Get(Text text, in Look look)
    {
        if (!labels.TryGetValue(text, out var label))
        {
            label = NewLabel();
            labels[text] = label;
        }

        label.Seen = frame;
        if (label.Painted != look || label.Lines is null)
        {
            if (!Layout(label, look))
            {
                return null;
            }

            stale.Add(label);
        }

        return label.Lines is null ? null : label;
    }

    /// <summary>Paints the labels that changed this frame into the page; leaves no render target set.</summary>
    public void PaintStale(SpriteBatch batch, ArtCache art)
    {
        if (stale.Count == 0)
        {
            return;
        }

        rows.Place(stale, labels.Values, frame);
        device.SetRenderTarget(art.LabelPage);
        foreach (var label in stale)
        {
            Paint(batch, label);
        }

        device.SetRenderTarget(null);
        stale.Clear();
        ReuseDestroyed();
    }

    private void Paint(SpriteBatch batch, Label label)
    {
        var slot = label.Slot;
        device.Viewport = new Viewport(slot.X, slot.Y, slot.Width, slot.Height);

        // The slot is wiped by drawing nothing over it without blending: a clear would wipe the whole page.
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Blank(), new XnaRectangle(0, 0, slot.Width, slot.Height), XnaColor.Transparent);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var look = label.Painted;
        var fill = new XnaColor(Math.Clamp(look.Fill.R, 0f, 1f), Math.Clamp(look.Fill.G, 0f, 1f), Math.Clamp(look.Fill.B, 0f, 1f), 1f);
        var ring = SceneRenderer.ToXna(look.Outline, 1f);
        if (look.Text is null)
        {
            if (drawnDigits.Add(label.Face!))
            {
                // Far outside the slot, so nothing of it shows; the glyphs reach the font's page all the same.
                label.Face!.DrawText(batch, DigitPairs, new XnaVector2(-1e6f, -1e6f), XnaColor.Transparent);
            }

            TextPainter.Line(batch, label.Face!, label.Digits, label.LineAt[0], XnaVector2.Zero, 0f, label.GlyphScale, fill, ring, look.RingWidth);
        }
        else
        {
            var lines = label.Lines!;
            for (var i = 0; i < label.LineCount; i++)
            {
                TextPainter.Line(batch, label.Face!, lines[i], label.LineAt[i], XnaVector2.Zero, 0f, label.GlyphScale, fill, ring, look.RingWidth);
            }
        }

        batch.End();
    }

    private Texture2D Blank()
    {
        if (blank is null)
        {
            blank = new Texture2D(device, 1, 1);
            blank.SetData([XnaColor.White]);
        }

        return blank;
    }

    /// <summary>
    /// Lays the label out: its lines, where each starts and the picture's size. A one-line text
    /// (most are) and a number reuse the label's arrays, so a changing score allocates nothing.
    /// </summary>
    private bool Layout(Label label, in Look look)
    {
        if (fonts.Get(look.Font, look.Pixels) is not var (face, glyphScale))
        {
            label.Lines = null;
            return false;
        }

        WarmFace(face);

        var scale = new XnaVector2(glyphScale, glyphScale);
        string[] lines;
        int count;
        XnaVector2 measured;
        if (look.Text is null)
        {
            label.Digits.Clear().Append(look.Number);
            measured = face.MeasureString(label.Digits, scale);
            lines = label.OneLine;
            count = 1;
            Reserve(label, 1);
            label.Widths[0] = measured.X;
        }
        else
        {
            var text = look.Text;
            measured = face.MeasureString(text, scale);
            if (look.BoxWidth > 0 && measured.X > look.BoxWidth)
            {
                // Only a text too wide for its box is broken into lines; most labels fit.
                text = Wrap(face, scale, text, look.BoxWidth);
                measured = face.MeasureString(text, scale);
            }

            if (text.Contains('\n', StringComparison.Ordinal))
            {
                lines = text.Split('\n');
                count = lines.Length;
                Reserve(label, count);
                for (var i = 0; i < count; i++)
                {
                    label.Widths[i] = face.MeasureString(lines[i], scale).X;
                }
            }
            else
            {
                lines = label.OneLine;
                lines[0] = text;
                count = 1;
                Reserve(label, 1);
                label.Widths[0] = measured.X;
            }
        }

        var box = look.BoxWidth;
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var l = Left(look.Alignment, -box / 2, box / 2, label.Widths[i]);
            left = MathF.Min(left, l);
            right = MathF.Max(right, l + label.Widths[i]);
        }

        var pad = MathF.Ceiling(look.RingWidth) + Margin;
        var step = measured.Y / count;
        for (var i = 0; i < count; i++)
        {
            label.LineAt[i] = new XnaVector2(Left(look.Alignment, -box / 2, box / 2, label.Widths[i]) - left + pad, (i * step) + pad);
        }

        label.Lines = lines;
        label.LineCount = count;
        label.Face = face;
        label.GlyphScale = glyphScale;
        label.Width = (int)MathF.Ceiling(right - left + (2 * pad));
        label.Height = (int)MathF.Ceiling(measured.Y + (2 * pad));

        // Where the box's centre line meets the block's middle, from the picture's top-left corner.
        label.Centre = new XnaVector2(-left + pad, (measured.Y / 2) + pad);
        label.Painted = look;
        return label.Width > 0 && label.Height > 0;
    }

    // Apart, so the closure it needs is made only for a text that is wrapped.
    private static string Wrap(FontStashSharp.SpriteFontBase face, XnaVector2 scale, string text, float width) =>
        TextLayout.Wrap(text, width, s => face.MeasureString(s, scale).X);

    private static void Reserve(Label label, int lines)
    {
        if (label.Widths.Length < lines)
        {
            label.Widths = new float[lines];
            label.LineAt = new XnaVector2[lines];
        }
    }

    private static float Left(TextAlignment alignment, float minX, float maxX, float width) => alignment switch
    {
        TextAlignment.Left => minX,
        TextAlignment.Right => maxX - width,
        _ => ((minX + maxX) / 2) - (width / 2),
    };

    private void ReuseDestroyed()
    {
        // Labels of destroyed texts are set aside for new ones (their slots stay used until a
        // reset); a text that is only hidden keeps its label, so showing it again makes nothing new.
        foreach (var (text, _) in labels)
        {
            if (text.IsDestroyed || text.gameObject.IsDestroyed)
            {
                gone.Add(text);
            }
        }

        foreach (var t in gone)
        {
            var label = labels[t];
            labels.Remove(t);
            label.Slot = XnaRectangle.Empty;
            label.Lines = null;
            label.Painted = default;
            spare.Push(label);
        }

        gone.Clear();
    }

    private Label NewLabel() => spare.TryPop(out var label) ? label : new Label();

    /// <summary>Makes every printable glyph of a font size, and its digits' kerning pairs, at once, so a text or number first shown later at that size allocates nothing.</summary>
    private void WarmFace(FontStashSharp.SpriteFontBase face)
    {
        if (warmed.Add(face))
        {
            face.MeasureString(Printable);
            face.MeasureString(DigitPairs);
        }
    }

    /// <summary>A painted label: its slot on the page and the point of the picture that sits on the text's box centre.</summary>
    public sealed class Label
    {
        public Look Painted { get; set; }

        public string[]? Lines { get; set; }

        internal FontStashSharp.SpriteFontBase? Face { get; set; }

        internal float GlyphScale { get; set; }

        internal XnaVector2[] LineAt { get; set; } = new XnaVector2[1];

        internal float[] Widths { get; set; } = new float[1];

        internal int LineCount { get; set; }

        /// <summary>A number's digits, written here rather than into a new string each time it changes.</summary>
        internal System.Text.StringBuilder Digits { get; } = new(12);

        public int Width { get; set; }

        public int Height { get; set; }

        public XnaVector2 Centre { get; set; }

        public XnaRectangle Slot { get; set; }

        internal Point SlotCapacity { get; set; }

        /// <summary>The frame that last asked for the label.</summary>
        internal int Seen { get; set; }

        /// <summary>The lines of a one-line text, made with the label so laying one out allocates nothing.</summary>
        internal string[] OneLine { get; } = new string[1];
    }
}
