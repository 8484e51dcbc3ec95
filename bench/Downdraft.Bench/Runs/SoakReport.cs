namespace Downdraft.Bench.Runs;

/// <summary>What a soak run found.</summary>
public sealed class SoakReport
{
    public int Rounds { get; set; }

    public long Frames { get; set; }

    public List<int> LevelsReached { get; } = [];

    /// <summary>The first warnings and errors that reached the log, and how many there were.</summary>
    public List<string> LogFaults { get; } = [];

    public int LogFaultCount { get; set; }

    /// <summary>Reloads that left the bus or the scene another size than the first.</summary>
    public List<string> SizeFaults { get; } = [];

    /// <summary>Live bytes after a full collection, every hundredth round from the hundredth on.</summary>
    public List<(int Round, long Bytes)> Memory { get; } = [];

    public SoakRun.SceneFigures? Final { get; set; }

    /// <summary>How far live memory moved from the hundredth round on, as a share of its value there.</summary>
    public double MemoryDrift =>
        Memory.Count < 2 ? 0 : (Memory.Max(m => m.Bytes) - Memory.Min(m => m.Bytes)) / (double)Memory[0].Bytes;

    public bool Passed => LogFaultCount == 0 && SizeFaults.Count == 0 && MemoryDrift <= SoakRun.MemoryTolerance;

    public void WriteTo(TextWriter output)
    {
        output.WriteLine($"{Rounds} rounds, {Frames} frames; levels reached: {string.Join(", ", LevelsReached.GroupBy(l => l).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}"))}");
        output.WriteLine($"warnings and errors in the log: {LogFaultCount}{string.Concat(LogFaults.Select(f => Environment.NewLine + "  " + f))}");
        output.WriteLine($"after every reload: {Final}; reloads that differed: {SizeFaults.Count}{string.Concat(SizeFaults.Select(f => Environment.NewLine + "  " + f))}");
        output.WriteLine(Memory.Count < 2
            ? "memory: too few rounds to compare from round 100 on"
            : $"live memory from round {Memory[0].Round} to {Memory[^1].Round}: {Memory.Min(m => m.Bytes) / 1024}..{Memory.Max(m => m.Bytes) / 1024} KiB, drift {MemoryDrift:P1} (goal within {SoakRun.MemoryTolerance:P0})");
        output.WriteLine(Passed ? "soak passed" : "soak FAILED");
    }
}
