using System.Diagnostics;
using Downdraft.Game;
using Downdraft.Scenes;

namespace Downdraft.Bench.Runs;

/// <summary>
/// Seeded headless rounds played by the autopilot, one fresh game each, each until the egg dies
/// or a time cap: the level every round reached, and how many reached the goal level.
/// </summary>
public static class AutoplayRounds
{
    public static int Run(GameContent content, TextWriter output, int rounds, int firstSeed, int goalLevel, int capMinutes)
    {
        output.WriteLine(Machine.Describe());
        var reached = new int[rounds];
        var clock = Stopwatch.StartNew();
        long frames = 0;
        for (var r = 0; r < rounds; r++)
        {
            var seed = firstSeed + r;
            var h = new GameHarness(content, seed).Start();
            h.UntilRound();
            var cap = capMinutes * 60 * 60;
            var played = 0;
            while (played < cap && h.Manager.currentState == GameManager.GameState.GAME)
            {
                h.Frame();
                played++;
            }

            frames += played;
            reached[r] = h.Progression.getCurrentLevel();
            var ending = h.Manager.currentState == GameManager.GameState.GAME ? $"still playing after {capMinutes} min" : $"died after {played / 60.0:F0} s";
            output.WriteLine($"seed {seed}: level {reached[r]}, {ending}");
        }

        var atGoal = reached.Count(l => l >= goalLevel);
        output.WriteLine($"levels reached: {string.Join(", ", reached.GroupBy(l => l).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))}");
        output.WriteLine($"{atGoal} of {rounds} rounds reached level {goalLevel} (median level {reached.Order().ElementAt(rounds / 2)}); {frames} frames in {clock.Elapsed.TotalSeconds:F0} s");
        return atGoal * 2 > rounds ? 0 : 1;
    }
}
