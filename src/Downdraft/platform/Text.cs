using System.Globalization;

namespace Downdraft.Platform;

/// <summary>A UI label, drawn with the game's font at <see cref="fontSize"/> reference pixels.</summary>
public sealed class Text : Graphic
{
    private string textValue = "";
    private int number;
    private bool numberPending;
    private bool isNumber;

    /// <summary>The label's text; a number set with <see cref="SetNumber"/> is written out when first read.</summary>
    public string text
    {
        get
        {
            if (numberPending)
            {
                numberPending = false;
                textValue = number.ToString(CultureInfo.InvariantCulture);
            }

            return textValue;
        }

        set
        {
            numberPending = false;
            isNumber = false;
            textValue = value;
        }
    }

    public float fontSize { get; set; } = 64f;

    public TextAlignment alignment { get; set; } = TextAlignment.Center;

    /// <summary>Asset name of the font; empty for the game's display font.</summary>
    public string font { get; set; } = "";

    /// <summary>Outline colour drawn behind the glyphs; transparent for none.</summary>
    public RgbaColor outline { get; set; } = RgbaColor.Clear;

    public float outlineWidth { get; set; }

    /// <summary>
    /// Shows a whole number in invariant digits. A counter that changes many times a second makes
    /// no string until something reads <see cref="text"/> (the renderer, once a frame at most).
    /// </summary>
    public void SetNumber(int value)
    {
        number = value;
        numberPending = true;
        isNumber = true;
    }

    /// <summary>The number shown, when the text is one set with <see cref="SetNumber"/>: a renderer can draw its digits without a string.</summary>
    public bool TryGetNumber(out int value)
    {
        value = number;
        return isNumber;
    }
}
