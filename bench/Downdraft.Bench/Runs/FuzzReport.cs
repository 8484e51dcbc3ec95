namespace Downdraft.Bench.Runs;

/// <summary>What a fuzz run found: the first broken invariants or the exception, with the frame and seed to replay them.</summary>
public sealed class FuzzReport
{
    public int Seed { get; init; }

    public long Frames { get; set; }

    public int Reloads { get; set; }

    public int Rounds { get; set; }

    public List<string> Faults { get; } = [];

    public bool Passed => Faults.Count == 0;

    public void WriteTo(TextWriter output)
    {
        output.WriteLine($"seed {Seed}: {Frames} frames, {Rounds} rounds, {Reloads} reloads; invariants broken: {Faults.Count}");
        foreach (var f in Faults)
        {
            output.WriteLine("  " + f);
        }

        output.WriteLine(Passed ? "fuzz passed" : "fuzz FAILED");
    }
}
