using System.Globalization;
using Downdraft.Bench.Runs;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Bench;

/// <summary>The bench's own commands: measure, soak and fuzz.</summary>
internal static class Commands
{
    public const string Usage = """
        Usage: Downdraft.Bench [measure|soak|fuzz] [options]   (anything else runs BenchmarkDotNet)

          measure [--seed N] [--frames N] [--round-frames N] [--warmup-seconds S]
          soak [--rounds N] [--seed N] [--give-up-at-level L]
          fuzz [--frames N] [--seed N]
        """;

    public static bool TryRun(string[] args, out int code)
    {
        code = 0;
        if (args[0] is not ("measure" or "soak" or "fuzz"))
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
            _ => 2,
        };
        return true;
    }
}
