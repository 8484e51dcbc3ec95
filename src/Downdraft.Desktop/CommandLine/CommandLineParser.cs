/*
 * Turns the program's arguments into a HostOptions record, a text to print, or a usage fault.
 * Parse walks the words from left to right, starting from default options, and each accepted
 * option replaces the record with a changed copy. Switches and Valued map an option's name to the
 * function that makes that copy; for the second table, TakeValue first fetches the value. The
 * first problem, or a request for help or the version, ends the walk at once. Nothing here looks
 * at the disk, so paths are kept as typed.
 */
using System.Globalization;
using System.Reflection;

namespace Downdraft.Desktop.CommandLine;

/// <summary>Reads the command line. Options take their value as the next word or after '='.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Printed alone for --help and below the message of every fault. Nothing ties this text to the
    /// option tables, so an option added there must be listed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: downdraft [options]

          --screen WxH       logical screen size (default 1080x1920), to emulate another device
          --fullscreen       start full screen
          --windowed         start in a window
          --data-dir DIR     keep settings, preferences and the log in DIR
          --seed N           fix every random generator, for a repeatable run
          --debug            enable the debug keys
          --mute             start with the sound off
          --reduce-motion    no shake, flash or speed lines and a still background, for this run
          --headless         run without a window or sound, on a simulated clock
          --script FILE      run the commands in FILE (see the README)
          --record FILE      write this session's input to FILE as a script that replays it
          --trace FILE       write each event and log line to FILE as JSON lines
          --replay FILE      play a replay (such as replays/best.replay in the data folder)
          --autoplay         let the computer play
          --demo             show the host's test card instead of the game
          --verbose          print every log line, not only warnings and errors
          --version          print the version and exit
          --help             print this help and exit

        Keys: F11 or Alt+Enter full screen, M mute.
        """;

    /// <summary>
    /// Drops everything from the first '+', so an informational version of 1.4.0+abc gives
    /// "downdraft 1.4.0"; without the attribute the result is "downdraft 0".
    /// </summary>
    public static string Version =>
        "downdraft " + (typeof(CommandLineParser).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0");

    // Switches take no value; the others take one, checked by their reader.
    private static readonly Dictionary<string, Func<HostOptions, HostOptions>> Switches = new()
    {
        ["--debug"] = o => o with { Debug = true },
        ["--mute"] = o => o with { Mute = true },
        ["--reduce-motion"] = o => o with { ReduceMotion = true },
        ["--headless"] = o => o with { Headless = true },
        ["--autoplay"] = o => o with { Autoplay = true },
        ["--demo"] = o => o with { Demo = true },
        ["--verbose"] = o => o with { Verbose = true },
    };

    /// <summary>
    /// A reader returns the changed options, or null to reject the value; Parse looks at the
    /// problem only after a null.
    /// </summary>
    private delegate HostOptions? ValueReader(HostOptions options, string value, out string problem);

    /// <summary>
    /// The path options accept any text that TakeValue lets through, while the screen, seed and
    /// frame readers can refuse theirs. Names match by exact case, so --Seed is unknown.
    /// </summary>
    private static readonly Dictionary<string, ValueReader> Valued = new()
    {
        ["--screen"] = ReadScreen,
        ["--seed"] = ReadSeed,
        ["--data-dir"] = (HostOptions o, string v, out string p) => Take(o with { DataDir = v }, out p),
        ["--script"] = (HostOptions o, string v, out string p) => Take(o with { ScriptPath = v }, out p),
        ["--record"] = (HostOptions o, string v, out string p) => Take(o with { RecordPath = v }, out p),
        ["--trace"] = (HostOptions o, string v, out string p) => Take(o with { TracePath = v }, out p),
        ["--replay"] = (HostOptions o, string v, out string p) => Take(o with { ReplayPath = v }, out p),

        // Left out of the help on purpose: a measuring tool for bench/measure.sh.
        ["--measure-frames"] = ReadMeasureFrames,
    };

    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // The cut is at the first '=', so --data-dir=a=b gives the value a=b. Requiring eq > 2
            // leaves at least one character after the dashes: --=x stays whole and is reported as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? problem = null;
            if (arg is "--help" or "-h")
            {
                // Later words are not read, so --help --bogus still prints the help, while --bogus
                // --help has already returned its fault.
                return ParsedCommandLine.Answer(Usage);
            }
            else if (arg == "--version")
            {
                return ParsedCommandLine.Answer(Version);
            }
            else if (arg is "--fullscreen" or "--windowed")
            {
                var full = arg == "--fullscreen";
                // Fullscreen is null until one of the two is seen, and null equals neither bool,
                // so the first passes. Repeating the same one passes too; --fullscreen then
                // --windowed compares true with !false and is refused.
                problem = NoValue(arg, inlineValue)
                    ?? (options.Fullscreen == !full ? "--fullscreen and --windowed cannot both be given" : null);
                options = options with { Fullscreen = full };
            }
            else if (Switches.TryGetValue(arg, out var apply))
            {
                problem = NoValue(arg, inlineValue);
                // The change is made even for a switch with a value attached, such as --mute=1,
                // but the fault returned below discards it.
                options = apply(options);
            }
            else if (Valued.TryGetValue(arg, out var reader))
            {
                // Passing i by reference lets TakeValue step over a value it took from the next
                // word, so the loop does not read that word as an option. On failure it has
                // already set the problem.
                if (TakeValue(args, ref i, arg, inlineValue, out var value, out problem))
                {
                    var read = reader(options, value, out var readProblem);
                    if (read is null)
                    {
                        problem = arg + ": " + readProblem;
                    }
                    else
                    {
                        // A repeated option overwrites the earlier one: --seed 1 --seed 2 runs
                        // with 2.
                        options = read;
                    }
                }
            }
            else
            {
                // A double-dash word has lost its '=' part by now, so --foo=1 is reported as
                // '--foo'.
                problem = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
            }

            if (problem is not null)
            {
                return ParsedCommandLine.Fault("downdraft: " + problem + Environment.NewLine + Environment.NewLine + Usage);
            }
        }

        return ParsedCommandLine.Run(options);
    }

    /// <summary>
    /// Fits an option that accepts any value to ValueReader, which demands a problem even on
    /// success.
    /// </summary>
    private static HostOptions Take(HostOptions options, out string problem)
    {
        problem = "";
        return options;
    }

    private static HostOptions? ReadScreen(HostOptions options, string value, out string problem) =>
        ScreenSize.TryParse(value, out problem) is { } size ? options with { Screen = size } : null;

    private static HostOptions? ReadMeasureFrames(HostOptions options, string value, out string problem)
    {
        // Set before the test because an out parameter needs a value on both paths; on success
        // Parse ignores it.
        problem = $"'{value}' is not a whole number of frames from 0 (only the time to the first frame) to 1000000";
        // NumberStyles.None admits digits only, so -1, +5 and padded numbers fail, as does
        // 1000001.
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames is >= 0 and <= 1_000_000
            ? options with { MeasureFrames = frames }
            : null;
    }

    private static HostOptions? ReadSeed(HostOptions options, string value, out string problem)
    {
        problem = $"'{value}' is not a whole number from {int.MinValue} to {int.MaxValue}";
        // A leading sign is allowed, so -5 is a valid seed. 2147483648 does not fit an int, and
        // TryParse answers that with false instead of throwing.
        return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? options with { Seed = seed } : null;
    }

    private static string? NoValue(string option, string? inlineValue) =>
        inlineValue is null ? null : $"{option} takes no value";

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, string? inlineValue, out string value, out string? problem)
    {
        problem = null;
        if (inlineValue is not null)
        {
            // An inline value wins even when empty, so --seed= 5 does not reach for the 5.
            value = inlineValue;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            // A next word that opens with "--" counts as another option, so --script --mute lacks
            // a value. A single dash is let through, which --seed -5 needs; a value starting with
            // "--" has to use the '=' form.
            value = args[++i];
        }
        else
        {
            value = "";
        }

        // Catches a missing word, --seed= and an empty quoted argument alike, so no reader
        // receives an empty value.
        if (value.Length == 0)
        {
            problem = $"{option} needs a value";
            return false;
        }

        return true;
    }
}
