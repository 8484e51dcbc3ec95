using System.Globalization;
using Downdraft.Bench.Runs;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench;

/// <summary>The bench's own commands: measure, soak and fuzz.</summary>
internal static class Commands
{
    public const string Usage = """
        Usage: Downdraft.Bench [measure|autoplay|soak|fuzz] [options]   (anything else runs BenchmarkDotNet)

          measure [--seed N] [--frames N] [--round-frames N] [--warmup-seconds S]
          autoplay [--rounds N] [--seed N] [--goal-level L] [--cap-minutes M]
          soak [--rounds N] [--seed N] [--give-up-at-level L]
          fuzz [--frames N] [--seed N]
        """;

    public static bool TryRun(string[] args, out int code)
    {
        code = 0;
        if (args[0] is not ("measure" or "autoplay" or "soak" or "fuzz"))
        {
            return false;
        }

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 == args.Length)
            {
                Console.Error.WriteLine($"Downdraft.Bench: '{args[i]}' is not an option with a value{Environment.NewLine}{Usage}");
                code = 2;
                return true;
            }

            options[args[i]] = args[++i];
        }

        int Int(string name, int fallback) => options.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

        var content = GameContent.Load(AssetCatalog.FindRoot());
        code = args[0] switch
        {
            "measure" => RoundMeasure.Run(content, Console.Out, Int("--seed", 7), Int("--frames", 10_000), Int("--round-frames", 18_000), options.TryGetValue("--warmup-seconds", out var w) ? double.Parse(w, CultureInfo.InvariantCulture) : 3.0),
            "autoplay" => AutoplayRounds.Run(content, Console.Out, Int("--rounds", 50), Int("--seed", 1), Int("--goal-level", 5), Int("--cap-minutes", 20)),
            "soak" => Soak(content, Int("--rounds", 10_000), Int("--seed", 1), Int("--give-up-at-level", 2)),
            "fuzz" => Fuzz(content, Int("--frames", 1_000_000), Int("--seed", 1)),
            _ => 2,
        };
        return true;
    }

    private static int Fuzz(GameContent content, long frames, int seed)
    {
        Console.WriteLine(Machine.Describe());
        var report = FuzzRun.Run(content, frames, seed, Console.Out);
        report.WriteTo(Console.Out);
        return report.Passed ? 0 : 1;
    }

    private static int Soak(GameContent content, int rounds, int seed, int giveUpAtLevel)
    {
        Console.WriteLine(Machine.Describe());
        var report = SoakRun.Run(content, rounds, seed, giveUpAtLevel, Console.Out);
        report.WriteTo(Console.Out);
        return report.Passed ? 0 : 1;
    }
}
