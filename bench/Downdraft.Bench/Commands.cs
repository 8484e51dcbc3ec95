/*
 * Builds a System.CommandLine tree of four commands and runs the one that the arguments name. The
 * caller asks Handles first; Run then builds the tree around its output writer, parses, and either
 * prints the errors with the usage or invokes the command's action. Number checks live in the
 * option parsers, so a bad value becomes a parse error and no action starts. The integer that an
 * action returns becomes the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Downdraft.Bench.Runs;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench;

/// <summary>
/// The bench's own commands: measure, autoplay, soak and fuzz. Their command line is strict: an
/// unknown option (a typo such as <c>--round</c>), a value that is not a number or is out of its
/// range, gets the usage and exit code 2 before anything runs.
/// </summary>
public static class Commands
{
    /// <summary>
    /// Written by hand, apart from the options in Build, so a change to an option there has to be
    /// repeated here.
    /// </summary>
    public const string Usage = """
        Usage: Downdraft.Bench [measure|autoplay|soak|fuzz] [options]   (anything else runs BenchmarkDotNet)

          measure [--seed N] [--frames N] [--round-frames N] [--warmup-seconds S]
          autoplay [--rounds N] [--seed N] [--goal-level L] [--cap-minutes M]
          soak [--rounds N] [--seed N] [--give-up-at-level L]
          fuzz [--frames N] [--seed N]
        """;

    public const int UsageExit = 2;

    /// <summary>
    /// Handles compares the first argument with these exactly, case included; a command added in
    /// Build is reached from the command line only if its name is here too.
    /// </summary>
    private static readonly string[] Names = ["measure", "autoplay", "soak", "fuzz"];

    /// <summary>Whether the arguments name one of these commands; anything else is BenchmarkDotNet's.</summary>
    public static bool Handles(IReadOnlyList<string> args) => args.Count > 0 && Names.Contains(args[0]);

    /// <summary>Reads the command line; the errors are empty when the command can run.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args) => Build(TextWriter.Null).Parse(args);

    /// <summary>
    /// Returns 2 for a command line that does not parse, otherwise the result of the chosen action.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var result = Build(output).Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
            {
                errors.WriteLine("Downdraft.Bench: " + error.Message);
            }

            errors.WriteLine();
            errors.WriteLine(Usage);
            return UsageExit;
        }

        // Help and other text from the library goes to these writers; the actions write to the
        // output that Build captured.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>The commands, each reporting to <paramref name="output"/>.</summary>
    private static RootCommand Build(TextWriter output)
    {
        // Actions look values up by option object, not by name, so commands can have options of
        // the same name with other defaults and ranges: --rounds is 50 for autoplay and 10,000 for
        // soak.
        var seed = Seed(7);
        var frames = Whole("--frames", 10_000, 1, 10_000_000);
        var roundFrames = Whole("--round-frames", 18_000, 1, 10_000_000);
        var warmup = Bounded("--warmup-seconds", 3.0, 0, 600);
        var measure = new Command("measure", "headless frame costs of a running round") { seed, frames, roundFrames, warmup };
        measure.SetAction(p => RoundMeasure.Run(Content(), output, p.GetValue(seed), p.GetValue(frames), p.GetValue(roundFrames), p.GetValue(warmup)));

        var rounds = Whole("--rounds", 50, 1, 1_000_000);
        var autoSeed = Seed(1);
        var goal = Whole("--goal-level", 5, 1, 1000);
        var cap = Whole("--cap-minutes", 20, 1, 10_000);
        var autoplay = new Command("autoplay", "seeded autoplayed rounds, each until death") { rounds, autoSeed, goal, cap };
        autoplay.SetAction(p => AutoplayRounds.Run(Content(), output, p.GetValue(rounds), p.GetValue(autoSeed), p.GetValue(goal), p.GetValue(cap)));

        var soakRounds = Whole("--rounds", 10_000, 1, 10_000_000);
        var soakSeed = Seed(1);
        var giveUp = Whole("--give-up-at-level", 2, 0, 1000);
        var soak = new Command("soak", "many autoplayed rounds, checking every reload") { soakRounds, soakSeed, giveUp };
        soak.SetAction(p => Soak(Content(), output, p.GetValue(soakRounds), p.GetValue(soakSeed), p.GetValue(giveUp)));

        var fuzzFrames = Whole("--frames", 1_000_000, 1, int.MaxValue);
        var fuzzSeed = Seed(1);
        var fuzz = new Command("fuzz", "frames of random input, checking invariants") { fuzzFrames, fuzzSeed };
        fuzz.SetAction(p => Fuzz(Content(), output, p.GetValue(fuzzFrames), p.GetValue(fuzzSeed)));

        return new RootCommand("Downdraft's whole-run measures") { measure, autoplay, soak, fuzz };
    }

    /// <summary>
    /// The range is that of int itself, so negative seeds pass and a number too large for an int is
    /// an error, not an overflow.
    /// </summary>
    private static Option<int> Seed(int fallback) => Whole("--seed", fallback, int.MinValue, int.MaxValue);

    /// <summary>
    /// Reading through a double loses nothing, since a double holds every int exactly. The cast
    /// matters only for values within range, because Run stops at any error.
    /// </summary>
    private static Option<int> Whole(string name, int fallback, int min, int max) =>
        new(name) { DefaultValueFactory = _ => fallback, CustomParser = r => (int)Read(r, name, min, max, whole: true) };

    private static Option<double> Bounded(string name, double fallback, double min, double max) =>
        new(name) { DefaultValueFactory = _ => fallback, CustomParser = r => Read(r, name, min, max, whole: false) };

    /// <summary>The option's value as a number from <paramref name="min"/> to <paramref name="max"/>, or an error that says what it is not.</summary>
    private static double Read(ArgumentResult result, string name, double min, double max, bool whole)
    {
        var text = result.Tokens[0].Value;
        // AllowLeadingSign alone accepts "-5" but refuses "1.5", "1e3" and spaces, while Float
        // accepts them. The finite check is needed because "NaN" parses and would pass both range
        // comparisons below.
        if (!double.TryParse(text, whole ? NumberStyles.AllowLeadingSign : NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
        {
            result.AddError($"{name}: '{text}' is not {(whole ? "a whole number" : "a number")}");
        }
        else if (value < min || value > max)
        {
            // For autoplay, --rounds 0 gives "--rounds: 0 is not from 1 to 1,000,000".
            result.AddError(FormattableString.Invariant($"{name}: {text} is not from {min:#,0.###} to {max:#,0.###}"));
        }

        return value;
    }

    /// <summary>
    /// Called inside each action, so help or a refused command line never loads the content.
    /// </summary>
    private static GameContent Content() => GameContent.Load(AssetCatalog.FindRoot());

    /// <summary>
    /// Exit code 1 means the run finished with faults, which keeps it distinct from the 2 of a bad
    /// command line.
    /// </summary>
    private static int Fuzz(GameContent content, TextWriter output, long frames, int seed)
    {
        output.WriteLine(Machine.Describe());
        var report = FuzzRun.Run(content, frames, seed, output);
        report.WriteTo(output);
        return report.Passed ? 0 : 1;
    }

    private static int Soak(GameContent content, TextWriter output, int rounds, int seed, int giveUpAtLevel)
    {
        output.WriteLine(Machine.Describe());
        var report = SoakRun.Run(content, rounds, seed, giveUpAtLevel, output);
        report.WriteTo(output);
        return report.Passed ? 0 : 1;
    }
}
