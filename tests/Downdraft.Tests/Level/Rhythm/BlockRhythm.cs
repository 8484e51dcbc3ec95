/*
 * Measures how well a block can be passed by timing. Check records the template's hazards once,
 * sends one TimingPlayer through that recording from many entry frames, and gathers the results in
 * a Report, which Describe turns into a line of text. The window is the player's slack in frames,
 * and WindowFor gives it for a level.
 */
using Downdraft.Platform;

namespace Downdraft.Tests.Level.Rhythm;

/// <summary>Runs the careful player through one block from many entry moments and sums it up.</summary>
internal static class BlockRhythm
{
    /// <summary>
    /// 2700 frames are 45 s. The recording must outlast the latest entry plus its fall and waits,
    /// as running past its end counts as a failure.
    /// </summary>
    public const int RECORD_FRAMES = 60 * 45;
    /// <summary>
    /// Entries at 0, 9, 18 and so on up to 477 make 54 runs over 8 s.
    /// </summary>
    public const int ENTRY_STEP = 9;
    public const int ENTRY_SPAN = 60 * 8;

    /// <summary>
    /// Runs counts passes and failures together, while the mean and worst times cover passes only.
    /// </summary>
    public sealed record Report(string Block, int Window, int Runs, List<string> Failures, double MeanSeconds, double WorstSeconds, int Bands, int Hazards, List<string> NeverInColumn, List<string> NeverOut);

    public static Report Check(GameObject template, int window)
    {
        var timeline = ColumnTimeline.Record(template, RECORD_FRAMES);
        var player = new TimingPlayer(timeline, window);
        var failures = new List<string>();
        var times = new List<double>();
        for (var entry = 0; entry < ENTRY_SPAN; entry += ENTRY_STEP)
        {
            // Null means the egg got through; only then is the time meaningful.
            var why = player.Run(entry, out var seconds);
            if (why is null)
            {
                times.Add(seconds);
            }
            else
            {
                failures.Add(why);
            }
        }

        var never = new List<string>();
        var always = new List<string>();
        for (var h = 0; h < timeline.Hazards; h++)
        {
            // Counts the frames in which the hazard crosses the column: none makes it harmless,
            // all of them mean it never clears the way.
            var inColumn = Enumerable.Range(0, timeline.Frames).Count(f => timeline.InColumn(f, h));
            if (inColumn == 0)
            {
                never.Add(timeline.Names[h]);
            }
            else if (inColumn == timeline.Frames)
            {
                always.Add(timeline.Names[h]);
            }
        }

        // Average and Max throw on an empty list, so a block nobody passes reports 0 for both.
        return new Report(template.name, window, times.Count + failures.Count, failures, times.Count > 0 ? times.Average() : 0, times.Count > 0 ? times.Max() : 0, player.BandList.Count, timeline.Hazards, never, always);
    }

    public static string Describe(Report r) =>
        $"{r.Block}: {r.Hazards} hazards in {r.Bands} bands, window {r.Window} frames: {r.Runs - r.Failures.Count}/{r.Runs} passed, mean {r.MeanSeconds:0.0} s, worst {r.WorstSeconds:0.0} s"
        + (r.Failures.Count > 0 ? "; first failure: " + r.Failures[0] : "")
        + (r.NeverInColumn.Count > 0 ? "; never in the column: " + string.Join(", ", r.NeverInColumn) : "")
        + (r.NeverOut.Count > 0 ? "; never out of the column: " + string.Join(", ", r.NeverOut) : "");

    /// <summary>A human's timing slack, in frames, for a level: 0.3 s in the first, about 0.13 s from the tenth on.</summary>
    public static int WindowFor(int level) => Math.Max(8, 18 - ((Math.Min(level, 10) - 1) * 10 / 9));
}
