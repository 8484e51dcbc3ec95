using System.Diagnostics;
using System.Globalization;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Times a window's frames for bench/measure.sh: the time from the process's start to the end of
/// the first presented frame, then, after a warm-up, the update (input and game frames) and the
/// draw (scene, scaling and present) of a number of frames, the bytes the main thread allocates
/// in each, the collections meanwhile, and the whole process's CPU time over them.
/// </summary>
public sealed class FrameMeter(int frames, int warmupFrames = FrameMeter.DefaultWarmup)
{
    /// <summary>Ten seconds at 60 Hz: past the splash and the menu, into a round the autopilot plays.</summary>
    public const int DefaultWarmup = 600;

    private readonly double[] update = new double[frames];
    private readonly double[] draw = new double[frames];
    private readonly long[] drawBytes = new long[frames];
    private readonly long[] updateBytes = new long[frames];
    private long drawCalls;
    private long clears;
    private int seen;
    private int collections;
    private TimeSpan cpuAtStart;
    private double firstFrameMs = double.NaN;

    /// <summary>Start-up moments noted by the host, printed with the first frame's time.</summary>
    public StartupTimeline? Timeline { get; init; }

    public bool Done => seen >= warmupFrames + frames && seen > 0;

    /// <summary>Adds one pass of the loop: its update and its draw, in Stopwatch ticks, and the bytes each allocated.</summary>
    public void Add(long updateTicks, long drawTicks, long updateAllocated = 0, long drawAllocated = 0)
    {
        if (double.IsNaN(firstFrameMs))
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Timeline?.Mark(StartupTimeline.FirstFrame);
        }

        if (seen == warmupFrames)
        {
            collections = GC.CollectionCount(0);
            using var self = Process.GetCurrentProcess();
            cpuAtStart = self.TotalProcessorTime;
        }

        var i = seen - warmupFrames;
        if (i >= 0 && i < update.Length)
        {
            update[i] = updateTicks * 1000.0 / Stopwatch.Frequency;
            draw[i] = drawTicks * 1000.0 / Stopwatch.Frequency;
            updateBytes[i] = updateAllocated;
            drawBytes[i] = drawAllocated;
        }

        seen++;
    }

    /// <summary>The draw calls and clears of the frame about to be presented (counted in the measured frames only).</summary>
    public void AddCalls(long draws, long cleared)
    {
        if (seen >= warmupFrames && seen < warmupFrames + update.Length)
        {
            drawCalls += draws;
            clears += cleared;
        }
    }

    public void Report(TextWriter output, int width, int height, int logicalWidth, int logicalHeight)
    {
        if (Timeline is not null)
        {
            output.WriteLine(Timeline.Line());
        }

        if (update.Length == 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {firstFrameMs:F1}"));
            return;
        }

        var total = update.Zip(draw, (u, d) => u + d).ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {firstFrameMs:F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width}x{height} logical {logicalWidth}x{logicalHeight} frames {update.Length} after {warmupFrames}"));
        output.WriteLine(Line("update-ms", update));
        output.WriteLine(Line("draw-ms", draw));
        output.WriteLine(Line("frame-ms", total));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gen0-collections {GC.CollectionCount(0) - collections}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw-bytes-per-frame mean {drawBytes.Average():F1} max {drawBytes.Max()} frames-allocating {drawBytes.Count(b => b > 0)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"update-bytes-per-frame mean {updateBytes.Average():F1} max {updateBytes.Max()} frames-allocating {updateBytes.Count(b => b > 0)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"per-frame draw-calls {drawCalls / (double)update.Length:F2} clears {clears / (double)update.Length:F2}"));
        using var self = Process.GetCurrentProcess();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu-ms-per-900-frames {(self.TotalProcessorTime - cpuAtStart).TotalMilliseconds * 900 / update.Length:F0}"));
    }

    private static string Line(string name, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture, $"{name} median {sorted[sorted.Length / 2]:F3} mean {values.Average():F3} p99 {sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)]:F3}");
    }
}
