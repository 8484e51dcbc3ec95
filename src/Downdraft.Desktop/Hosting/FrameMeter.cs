using System.Diagnostics;
using System.Globalization;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Times a window's frames for bench/measure.sh: the time from the process's start to the end of
/// the first presented frame, then, after a warm-up, the update (input and game frames) and the
/// draw (scene, scaling and present) of a number of frames, and the collections meanwhile.
/// </summary>
public sealed class FrameMeter(int frames, int warmupFrames = FrameMeter.DefaultWarmup)
{
    /// <summary>Ten seconds at 60 Hz: past the splash and the menu, into a round the autopilot plays.</summary>
    public const int DefaultWarmup = 600;

    private readonly double[] update = new double[frames];
    private readonly double[] draw = new double[frames];
    private int seen;
    private int collections;
    private double firstFrameMs = double.NaN;

    public bool Done => seen >= warmupFrames + frames && seen > 0;

    /// <summary>Adds one pass of the loop: its update and its draw, in Stopwatch ticks.</summary>
    public void Add(long updateTicks, long drawTicks)
    {
        if (double.IsNaN(firstFrameMs))
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        if (seen == warmupFrames)
        {
            collections = GC.CollectionCount(0);
        }

        var i = seen - warmupFrames;
        if (i >= 0 && i < update.Length)
        {
            update[i] = updateTicks * 1000.0 / Stopwatch.Frequency;
            draw[i] = drawTicks * 1000.0 / Stopwatch.Frequency;
        }

        seen++;
    }

    public void Report(TextWriter output, int width, int height, int logicalWidth, int logicalHeight)
    {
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
    }

    private static string Line(string name, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture, $"{name} median {sorted[sorted.Length / 2]:F3} mean {values.Average():F3} p99 {sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)]:F3}");
    }
}
