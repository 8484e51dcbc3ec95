/*
 * Greedy wrapping: each paragraph between existing newlines is filled word by word, with the
 * caller's measure function judging every candidate line.
 */
using System.Text;

namespace Downdraft.Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width, at spaces; a word longer than the width keeps a line of its own.</summary>
public static class TextLayout
{
    public static string Wrap(string text, float width, Func<string, float> measure)
    {
        // A width of zero or less turns wrapping off.
        if (width <= 0 || text.Length == 0 || measure(text) <= width)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 8);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }

            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Without the length test, an overlong first word would put an empty line before
                // it. At width 10 and one unit per character, "hello big world" breaks before
                // "world", as 15 exceeds 10.
                if (line.Length > 0 && measure(candidate) > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            // The paragraph's last line is still pending here.
            result.Append(line);
        }

        return result.ToString();
    }
}
