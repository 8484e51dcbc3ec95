/*
 * Measures what a plain scaled window costs per frame and prints the figures to the console. The
 * framework calls Update, Draw and EndDraw in that order; the first two leave their durations as
 * stopwatch ticks in fields, and EndDraw adds the time of its own presenting and stores both in
 * milliseconds. The counter of presented frames decides whether a frame is warm-up, is stored, or
 * ends the run with the report and the exit.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BareWindow;

/// <summary>
/// The usual portrait window, as a baseline: each frame clears a 1080x1920 target and draws it
/// letterboxed into the window, paced at 60 frames a second, the way a portrait game commonly
/// keeps its logical screen.
/// </summary>
public sealed class BareGame : Game
{
    private const int LogicalWidth = 1080;
    private const int LogicalHeight = 1920;
    private const int DefaultWarmup = 600;

    private readonly GraphicsDeviceManager graphics;
    private readonly double[] update;
    private readonly double[] draw;
    private readonly int warmup;
    private SpriteBatch? batch;
    private RenderTarget2D? target;
    private long updateTicks;
    private long drawTicks;
    private int seen;
    /// <summary>
    /// NaN means no frame has been presented yet; EndDraw tests for it, so the value is set once.
    /// </summary>
    private double firstFrameMs = double.NaN;
    private TimeSpan cpuAtStart;

    public BareGame(int width, int height, int frames)
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        update = new double[frames];
        draw = new double[frames];

        // 0 frames: only the time to the first frame.
        warmup = frames == 0 ? 0 : DefaultWarmup;
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        target = new RenderTarget2D(GraphicsDevice, LogicalWidth, LogicalHeight, false, SurfaceFormat.Color, DepthFormat.None);
    }

    protected override void Update(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        base.Update(gameTime);
        updateTicks = Stopwatch.GetTimestamp() - started;
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new Color(124, 196, 240));
        GraphicsDevice.SetRenderTarget(null);
        // This second clear is for the window itself and paints the bars that the scaled target
        // leaves uncovered.
        GraphicsDevice.Clear(Color.Black);
        var pp = GraphicsDevice.PresentationParameters;
        // The smaller ratio makes both sides fit. A 1080x960 window gives min(1, 0.5) = 0.5, so
        // the picture is 540x960 with a bar of 270 pixels on each side.
        var scale = Math.Min(pp.BackBufferWidth / (float)LogicalWidth, pp.BackBufferHeight / (float)LogicalHeight);
        var w = (int)(LogicalWidth * scale);
        var h = (int)(LogicalHeight * scale);
        batch!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(target, new Rectangle((pp.BackBufferWidth - w) / 2, (pp.BackBufferHeight - h) / 2, w, h), Color.White);
        batch.End();
        base.Draw(gameTime);
        drawTicks = Stopwatch.GetTimestamp() - started;
    }

    protected override void EndDraw()
    {
        var started = Stopwatch.GetTimestamp();
        // The base call presents the frame, so a wait for the vertical retrace can fall here; it
        // counts towards the draw time.
        base.EndDraw();
        if (double.IsNaN(firstFrameMs))
        {
            firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        if (seen == warmup)
        {
            using var self = Process.GetCurrentProcess();
            cpuAtStart = self.TotalProcessorTime;
        }

        // Negative during warm-up, so nothing is stored then; with a warm-up of 600, the frame
        // that finds 600 in the counter goes to slot 0.
        var i = seen - warmup;
        if (i >= 0 && i < update.Length)
        {
            update[i] = updateTicks * 1000.0 / Stopwatch.Frequency;
            draw[i] = (drawTicks + (Stopwatch.GetTimestamp() - started)) * 1000.0 / Stopwatch.Frequency;
        }

        // With 0 frames the sum is 0 and the counter is already 1 here, so the comparison must be
        // >= for the run to end after its first frame.
        if (++seen >= warmup + update.Length)
        {
            Report();
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        target?.Dispose();
        batch?.Dispose();
    }

    private void Report()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var total = update.Zip(draw, (u, d) => u + d).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {firstFrameMs:F1}"));
        // Stops before the statistics, which would index an empty array and divide by zero.
        if (update.Length == 0)
        {
            return;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {pp.BackBufferWidth}x{pp.BackBufferHeight} logical {LogicalWidth}x{LogicalHeight} frames {update.Length} after {warmup}"));
        Console.WriteLine(Line("update-ms", update));
        Console.WriteLine(Line("draw-ms", draw));
        Console.WriteLine(Line("frame-ms", total));
        using var self = Process.GetCurrentProcess();
        // Processor time of all threads, scaled to 900 frames: 1200 ms over 600 frames prints as
        // 1800.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cpu-ms-per-900-frames {(self.TotalProcessorTime - cpuAtStart).TotalMilliseconds * 900 / update.Length:F0}"));
    }

    private static string Line(string name, double[] values)
    {
        // Sorts a copy, so the caller's array keeps its frame order. For 600 values the median is
        // the one at index 300 and p99 the one at index 594.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return string.Create(CultureInfo.InvariantCulture, $"{name} median {sorted[sorted.Length / 2]:F3} mean {values.Average():F3} p99 {sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)]:F3}");
    }
}
