/*
 * Turns script text into a Script, checking each line's form and ranges before anything runs.
 * ParseFile guards and reads the file, then calls Parse, which splits the text into lines and
 * hands each command's words to Read. Read and its helpers know nothing of files or lines: they
 * report a fault as a FormatException, and Parse turns that into a ScriptException with the source
 * and line. Parse also keeps the order rule for settings. The class holds no state, so calls do
 * not affect each other.
 */
using System.Globalization;
using System.Numerics;
using Downdraft.Desktop.CommandLine;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// Reads a script: one command a line, words separated by blanks, blank lines and lines starting
/// with '#' ignored. The first fault stops the reading with its line number. A script is a
/// regular file of at most <see cref="MaxFileBytes"/>; every time in it is at most
/// <see cref="ScriptCommand.MaxSeconds"/>, so frame counts and clock readings never overflow.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// 16,777,216 bytes; a file of exactly this size is still accepted.
    /// </summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>The years a <c>localtime</c> may name: a run of any length from there stays a valid date.</summary>
    public const int FirstYear = 1900;

    /// <summary>
    /// Inclusive, like the first year: 2999-12-31 passes and 3000-01-01 is refused.
    /// </summary>
    public const int LastYear = 2999;

    /// <summary>
    /// Failures to open or read become a ScriptException, so callers have one type to handle. Those
    /// thrown inside the try pass through unchanged, because the filter takes only IOException and
    /// UnauthorizedAccessException.
    /// </summary>
    public static Script ParseFile(string path)
    {
        string text;
        try
        {
            // A named pipe or a device would block or stream without end.
            if (Downdraft.Platform.FileNode.NotARegularFile(path) is { } what)
            {
                throw new ScriptException($"{path}: a script must be a regular file, and this is {what}");
            }

            using var stream = File.OpenRead(path);
            // Checked before reading, so an oversized file is not loaded into memory.
            if (stream.Length > MaxFileBytes)
            {
                throw new ScriptException($"{path}: the script is {stream.Length} bytes long; a script is at most {MaxFileBytes} bytes (16 MB)");
            }

            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script ({e.Message})");
        }

        return Parse(text, path);
    }

    /// <summary>
    /// The source only labels messages and the resulting Script; no file is touched. Empty text
    /// gives a script with no commands.
    /// </summary>
    public static Script Parse(string text, string source)
    {
        var commands = new List<ScriptCommand>();
        // Holds lower-cased verbs, so "Seed 1" followed by "seed 2" counts as set twice.
        var seenSettings = new HashSet<string>();
        var running = false;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            // The text is split at '\n' alone, so Trim also removes the '\r' of Windows line ends.
            // It lets commands and '#' be indented as well.
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = words[0].ToLowerInvariant();
            // The rest of the line with its inner blanks kept, for arguments that may contain
            // them. "dump Main Menu/Play" gives the path "Main Menu/Play", which the split words
            // would have broken in two.
            var rest = line[words[0].Length..].Trim();
            ScriptCommand command;
            try
            {
                // The readers are not told the line number, so it is added to the finished command
                // here; ScriptRunner needs it for its own messages.
                command = Read(verb, words, rest) with { Line = lineNumber };
            }
            catch (FormatException e)
            {
                throw ScriptException.At(source, lineNumber, $"{ScriptException.Quote(verb)}: {QuoteWords(e.Message, words)}");
            }

            // With "seed 1", "wait 2", "debug on" on three lines, the wait sets running and the
            // third line is refused.
            if (IsSetting(command))
            {
                if (running)
                {
                    throw ScriptException.At(source, lineNumber, $"'{verb}' is a setting and must come before the first command that runs");
                }

                if (!seenSettings.Add(verb))
                {
                    throw ScriptException.At(source, lineNumber, $"'{verb}' is set twice");
                }
            }
            else
            {
                running = true;
            }

            commands.Add(command);
        }

        return new Script(source, commands);
    }

    // The reader's messages quote whole words; a word of megabytes is cut short here, in one place.
    private static string QuoteWords(string message, string[] words)
    {
        // Replaces the word wherever the message contains it; a word of 200 characters or fewer is
        // left whole.
        foreach (var word in words)
        {
            if (word.Length > ScriptException.MaxQuoted)
            {
                message = message.Replace(word, ScriptException.Quote(word), StringComparison.Ordinal);
            }
        }

        return message;
    }

    private static bool IsSetting(ScriptCommand c) =>
        c is ScriptCommand.ScreenSetting or ScriptCommand.SeedSetting or ScriptCommand.DebugSetting or ScriptCommand.LocalTimeSetting;

    /// <summary>
    /// The verb is already lower-cased and is also w[0] in its original case, so arguments start at
    /// w[1]. Each case checks the word count before indexing into w.
    /// </summary>
    private static ScriptCommand Read(string verb, string[] w, string rest)
    {
        switch (verb)
        {
            case "wait":
                Count(w, 1, "wait SECONDS");
                return new ScriptCommand.Wait(Seconds(w[1]));
            case "frames":
                Count(w, 1, "frames N");
                return new ScriptCommand.Frames(Whole(w[1], 0));
            case "await":
                Count(w, 1, 2, "await EVENT [SECONDS]");
                // The event alone makes two words, so a third is the time limit; without it the
                // limit is 10 seconds.
                return new ScriptCommand.Await(Event(w[1]), w.Length > 2 ? Seconds(w[2]) : ScriptCommand.Await.DefaultSeconds);
            case "press":
                return new ScriptCommand.Press(OptionalPosition(w, 1, "press [X Y]"));
            case "release":
                return new ScriptCommand.Release(OptionalPosition(w, 1, "release [X Y]"));
            case "move":
                Count(w, 2, "move X Y");
                return new ScriptCommand.Move(new Vector2(Coordinate(w[1]), Coordinate(w[2])));
            case "touch":
                return ReadTouch(w);
            case "key":
                Count(w, 1, "key NAME");
                return new ScriptCommand.KeyUp(KeyName(w[1]));
            case "keydown":
                Count(w, 1, "keydown NAME");
                return new ScriptCommand.KeyDown(KeyName(w[1]));
            case "focus":
                Count(w, 1, "focus lost|gained");
                return w[1].ToLowerInvariant() switch
                {
                    "lost" => new ScriptCommand.Focus(false),
                    "gained" => new ScriptCommand.Focus(true),
                    _ => throw new FormatException($"'{w[1]}' is neither 'lost' nor 'gained'"),
                };
            case "dump":
                return new ScriptCommand.Dump(Required(rest, "dump OBJECT-PATH"));
            case "screenshot":
                return new ScriptCommand.Screenshot(Required(rest, "screenshot FILE"));
            case "quit":
                Count(w, 0, "quit");
                return new ScriptCommand.Quit();
            case "tick":
                Count(w, 2, "tick REAL-TIME DELTA-TIME");
                return new ScriptCommand.Tick(Seconds(w[1]), Seconds(w[2]));
            case "screen":
                Count(w, 1, "screen WxH");
                // A null result means the size was refused, and the problem text then becomes the
                // message.
                return new ScriptCommand.ScreenSetting(ScreenSize.TryParse(w[1], out var problem) ?? throw new FormatException(problem));
            case "seed":
                Count(w, 1, "seed N");
                // A seed may be negative, so a leading sign is allowed here, unlike in Whole.
                return new ScriptCommand.SeedSetting(int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                    ? seed
                    : throw new FormatException($"'{w[1]}' is not a whole number"));
            case "debug":
                Count(w, 1, "debug on|off");
                return w[1].ToLowerInvariant() switch
                {
                    "on" => new ScriptCommand.DebugSetting(true),
                    "off" => new ScriptCommand.DebugSetting(false),
                    _ => throw new FormatException($"'{w[1]}' is neither 'on' nor 'off'"),
                };
            case "localtime":
                Count(w, 1, "localtime YYYY-MM-DDTHH:MM:SS");
                // Date and time must be one word, joined by 'T', because a blank between them
                // would fail the count above. SpecifyKind marks the result as local without
                // shifting its clock reading.
                return new ScriptCommand.LocalTimeSetting(DateTime.TryParse(w[1], CultureInfo.InvariantCulture, DateTimeStyles.None, out var start)
                    ? start.Year is >= FirstYear and <= LastYear
                        ? DateTime.SpecifyKind(start, DateTimeKind.Local)
                        : throw new FormatException($"'{w[1]}' is outside the years {FirstYear} to {LastYear}")
                    : throw new FormatException($"'{w[1]}' is not a date and time such as 2026-01-01T12:00:00"));
            default:
                throw new FormatException("unknown command; the commands are wait, frames, await, press, release, move, touch, key, keydown, focus, dump, screenshot, quit, tick, and the settings screen, seed, debug, localtime");
        }
    }

    private static ScriptCommand ReadTouch(string[] w)
    {
        const string form = "touch ID down|up|move [X Y]";
        // Three words carry no position and five carry X and Y. Four would be half a position, so
        // they are refused.
        if (w.Length is not (3 or 5))
        {
            throw new FormatException("write " + form);
        }

        var finger = Whole(w[1], 0);
        var action = w[2].ToLowerInvariant() switch
        {
            "down" => TouchAction.Down,
            "up" => TouchAction.Up,
            "move" => TouchAction.Move,
            _ => throw new FormatException($"'{w[2]}' is not down, up or move"),
        };
        var at = OptionalPosition(w, 3, form);
        // Down and up may leave the position out, but a move without one would say nothing.
        if (action == TouchAction.Move && at is null)
        {
            throw new FormatException("a move needs a position: touch ID move X Y");
        }

        return new ScriptCommand.Touch(finger, action, at);
    }

    private static void Count(string[] w, int exactly, string form) => Count(w, exactly, exactly, form);

    /// <summary>
    /// The verb is not counted: "wait 2" is two words, so n is 1. The form is the usage text shown
    /// when the count is wrong.
    /// </summary>
    private static void Count(string[] w, int min, int max, string form)
    {
        var n = w.Length - 1;
        if (n < min || n > max)
        {
            throw new FormatException("write " + form);
        }
    }

    private static string Required(string rest, string form) => rest.Length > 0 ? rest : throw new FormatException("write " + form);

    /// <summary>
    /// The index from is where X would stand: 1 for press and release, 3 for touch. "press" leaves
    /// 0 words and gives null, "press 10 20" leaves 2 and gives a position, and "press 10" leaves 1
    /// and is refused.
    /// </summary>
    private static Vector2? OptionalPosition(string[] w, int from, string form)
    {
        var n = w.Length - from;
        return n switch
        {
            0 => null,
            2 => new Vector2(Coordinate(w[from]), Coordinate(w[from + 1])),
            _ => throw new FormatException("write " + form),
        };
    }

    /// <summary>
    /// NaN, infinity, negative numbers and text that is no number share one message; a time over
    /// the limit gets its own. Exactly 1000000 passes. Exponents are accepted, which recorded
    /// scripts need, since ToLine may write a tiny time as 1E-05.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0
            ? v <= ScriptCommand.MaxSeconds
                ? v
                : throw new FormatException($"'{text}' seconds is more than the {ScriptCommand.MaxSeconds:0} s (about 11 days) a script may name")
            : throw new FormatException($"'{text}' is not a number of seconds (0 or more)");

    /// <summary>
    /// Must be finite but may be negative or lie off the screen; no bounds are checked here.
    /// </summary>
    private static float Coordinate(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a coordinate");

    /// <summary>
    /// Takes digits only, so "+3" and "-1" are refused. A number too large for an int, such as
    /// 3000000000, fails to parse and gets the same message.
    /// </summary>
    private static int Whole(string text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min
            ? v
            : throw new FormatException($"'{text}' is not a whole number of {min} or more");

    /// <summary>
    /// Case is ignored, and IsName runs first so that a number is not taken as an event.
    /// </summary>
    private static SimpleEvent Event(string name) =>
        IsName(name) && Enum.TryParse<SimpleEvent>(name, ignoreCase: true, out var e)
            ? e
            : throw new FormatException($"no event is named '{name}'");

    /// <summary>
    /// None parses as a member of the enum but stands for no key, so it is refused like an unknown
    /// name.
    /// </summary>
    private static Key KeyName(string name) =>
        IsName(name) && Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None
            ? k
            : throw new FormatException($"no key is named '{name}'; keys are named as in Space, Enter, Escape, Up, A, D1, F5, GamepadA");

    // Enum.TryParse also takes numbers, which would let "key 3" mean some key by its position.
    private static bool IsName(string text) => text.Length > 0 && char.IsLetter(text[0]);
}
