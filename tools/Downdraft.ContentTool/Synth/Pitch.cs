/*
 * Parses a note name into a MIDI number, then converts that to Hz, with FormatException for names
 * it cannot read.
 */
using System.Globalization;

namespace Downdraft.ContentTool.Synth;

/// <summary>Equal-tempered pitches from MIDI numbers or note names such as "C5", "F#4", "Bb3".</summary>
public static class Pitch
{
    /// <summary>
    /// Dividing by 12.0 keeps the fraction: 70 gives about 466.2 Hz, 81 gives 880.
    /// </summary>
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Hz(string note) => Hz(Midi(note));

    public static int Midi(string note)
    {
        if (note.Length < 2)
        {
            throw new FormatException($"\"{note}\" is not a note name");
        }

        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{note}\" does not start with a note letter"),
        };
        int index = 1;
        if (note[index] == '#') { semitone++; index++; }
        else if (note[index] == 'b') { semitone--; index++; }
        // The leading sign admits "C-1", which is 0; "C#" leaves an empty span and fails here.
        if (!int.TryParse(note.AsSpan(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"\"{note}\" has no octave number");
        }

        // An accidental can push semitone to -1 or 12, crossing the octave: "Cb4" is 60 - 1 = 59,
        // equal to "B3".
        return 12 * (octave + 1) + semitone;
    }
}
