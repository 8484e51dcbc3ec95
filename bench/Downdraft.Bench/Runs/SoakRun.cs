using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Scenes;
using GameEventSystem;

namespace Downdraft.Bench.Runs;

/// <summary>
/// Round after round played by the autopilot, which gives up at a level so every round ends and
/// the game restarts it: no warning or error may reach the log, every reload must leave the bus
/// and the scene the size the first one did, and memory must stay flat from the hundredth round.
/// </summary>
public static class SoakRun
{
    /// <summary>Rounds from which memory is compared, and the share it may move by.</summary>
    public const int SettledRound = 100;
    public const double MemoryTolerance = 0.05;

    public static SoakReport Run(GameContent content, int rounds, int seed, int giveUpAtLevel, TextWriter? progress = null)
    {
        var report = new SoakReport();
        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Warning && report.LogFaults.Count < 10)
            {
                report.LogFaults.Add($"{level}: {text}");
            }

            if (level >= LogLevel.Warning)
            {
                report.LogFaultCount++;
            }
        }

        using var listener = Log.AddListener(OnLog);
        var h = new GameHarness(content, seed).Start();
        h.Pilot.GiveUpAtLevel = giveUpAtLevel;
        var loads = h.Engine.Scenes.LoadCount;
        SceneFigures? first = null;
        var wasPlaying = false;
        while (report.Rounds < rounds)
        {
            h.Frame();
            report.Frames++;
            var state = h.Manager.currentState;
            if (wasPlaying && state == GameManager.GameState.END)
            {
                report.Rounds++;
                report.LevelsReached.Add(h.Progression.getCurrentLevel());
            }

            wasPlaying = state == GameManager.GameState.GAME;
            if (h.Engine.Scenes.LoadCount == loads)
            {
                continue;
            }

            // A reload. Memory is read before the new scene's first frame, whose Start calls draw
            // the shaft's first blocks (templates of different sizes), so the figure repeats.
            loads = h.Engine.Scenes.LoadCount;
            if (report.Rounds >= SettledRound && report.Rounds % SettledRound == 0)
            {
                report.Memory.Add((report.Rounds, GC.GetTotalMemory(forceFullCollection: true)));
                progress?.WriteLine($"round {report.Rounds}: {report.Frames} frames, {report.Memory[^1].Bytes / 1024} KiB live");
            }

            // The new scene has started once the next frame has run its Start calls.
            h.Frame();
            report.Frames++;
            var figures = SceneFigures.Of(h);
            first ??= figures;
            if (figures != first && report.SizeFaults.Count < 10)
            {
                report.SizeFaults.Add($"after round {report.Rounds}: {figures}, the first reload left {first}");
            }

        }

        report.Final = first;
        return report;
    }

    /// <summary>What a reload must leave the same: the bus, the objects outside the shaft, the blocks in it, the kept objects.</summary>
    public sealed record SceneFigures(int SimpleHandlers, int AllEventHandlers, int RemovalHandlers, int ObjectsOutsideShaft, int Blocks, int KeptObjects, int PooledEffects, int PooledTemplates)
    {
        public static SceneFigures Of(GameHarness h)
        {
            var scene = h.Engine.Scenes.activeScene!;
            var shaft = scene.Find("World/Level")!;
            return new SceneFigures(
                EventManager.TotalSimpleHandlerCount(),
                EventManager.AllHandlerCount(),
                EventManager.TypedHandlerCount<EventDestroyBall>(),
                scene.ObjectCount - shaft.CountInTree(),
                h.Generator.spawnedBlocks.Count,
                h.Engine.Scenes.Persistent.Roots.Count,
                h.Engine.RequireService<ParticlePool>().HeldCount,
                h.Engine.RequireService<ParticlePool>().TemplateCount);
        }
    }
}
