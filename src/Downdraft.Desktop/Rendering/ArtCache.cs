using System.Diagnostics;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Pictures on atlas pages, rasterized for the pixels they cover on the window. A picture asked
/// for at a size it does not have yet is requested from the <see cref="RasterWorker"/> and,
/// until its raster is uploaded, drawn from the nearest size there is (scaled), so a frame never
/// waits. When the window's scale changes, a new set of pages is filled at the new scale while the
/// old one is still drawn; the old pages go once the new ones hold everything asked for. The
/// first page also holds a white patch, the edge flash and, in its last rows, the text labels.
/// A missing or unreadable picture is warned about once and drawn as nothing.
/// </summary>
public sealed class ArtCache : IDisposable
{
    public const int PageSize = 4096;

    /// <summary>Rows at the bottom of the first page kept for text labels.</summary>
    public const int LabelRows = 1024;

    // Bytes uploaded a frame at most, so a burst of new rasters spreads over a few frames.
    private const int UploadBudget = 16 << 20;

    // A new scale is applied once the window has kept it this long (a drag resizes many times).
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(250);

    private readonly GraphicsDevice device;
    private readonly RasterWorker worker;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Generation? current;
    private Generation? previous;
    private float wantedScale = 1f;
    private TimeSpan wantedSince;

    public ArtCache(GraphicsDevice device, IAssetSource assets, HostLog log)
    {
        this.device = device;
        worker = new RasterWorker(assets, log);
    }

    /// <summary>Window pixels per logical pixel that the rasters are made for now.</summary>
    public float Scale => current?.Scale ?? wantedScale;

    /// <summary>Bumped whenever the first page is replaced: labels drawn on the old one must be drawn again.</summary>
    public int PageGeneration => current?.Number ?? 0;

    /// <summary>The first page, where labels are drawn; the rows from <see cref="LabelTop"/> down are theirs.</summary>
    public RenderTarget2D LabelPage => Current().Pages[0];

    public static int LabelTop => PageSize - LabelRows;

    public AtlasRegion White => Current().White;

    public AtlasRegion EdgeFlash => Current().Flash;

    /// <summary>Asks for rasters made for <paramref name="scale"/> window pixels per logical pixel.</summary>
    public void SetScale(float scale)
    {
        if (!(scale > 0))
        {
            return;
        }

        if (MathF.Abs(scale - wantedScale) > 1e-4f)
        {
            wantedScale = scale;
            wantedSince = clock.Elapsed;
        }
    }

    /// <summary>
    /// Called at the start of every drawn frame, with no render target of the caller's set: makes
    /// the pages when first asked for (and not before, so the first frame does not wait), starts
    /// a new scale once it has settled, uploads finished rasters, and lets the old pages go when
    /// they are no longer needed.
    /// </summary>
    public void Update()
    {
        if (current is null)
        {
            // No picture asked for yet (the splash plays a clip): the pages are made when one is.
            return;
        }

        if (MathF.Abs(current.Scale - wantedScale) > 1e-4f && clock.Elapsed - wantedSince >= Settle)
        {
            previous?.Dispose();
            previous = current;
            current = new Generation(device, current.Number + 1, wantedScale);
        }

        var budget = UploadBudget;
        while (budget > 0 && worker.TryTake(out var raster))
        {
            budget -= Upload(raster);
            worker.Return(raster);
        }

        if (previous is not null && worker.Pending == 0 && current.Waiting == 0)
        {
            previous.Dispose();
            previous = null;
        }
    }

    /// <summary>The picture for about <paramref name="width"/> by <paramref name="height"/> window pixels; empty when there is none yet.</summary>
    public AtlasRegion Get(string name, float width, float height)
    {
        var now = Current();
        if (now.Missing.Contains(name))
        {
            return default;
        }

        if (now.OwnSize.TryGetValue(name, out var own))
        {
            return own.Region;
        }

        var w = Quantize(width);
        var h = Quantize(height);
        if (now.Entries.TryGetValue((name, w, h), out var entry))
        {
            if (entry.Ready)
            {
                return entry.Region;
            }
        }
        else
        {
            entry = new Entry(w, h);
            now.Entries[(name, w, h)] = entry;
            if (!now.ByName.TryGetValue(name, out var sizes))
            {
                sizes = [];
                now.ByName[name] = sizes;
            }

            sizes.Add(entry);
            now.Waiting++;
            worker.Request(name, w, h, now.Number);
        }

        var near = Nearest(now, name, w, h);
        if (near.IsEmpty && previous is { } old)
        {
            near = old.OwnSize.TryGetValue(name, out var o) ? o.Region : Nearest(old, name, w, h);
        }

        return near;
    }

    /// <summary>The picture's own width over height; 0 until it has been read, or when it has no size.</summary>
    public float Aspect(string name) => worker.Aspect(name);

    /// <summary>A size in whole pixels, at least 1 and at most a page less the border.</summary>
    public static int Quantize(float pixels) =>
        !(pixels > 1f) ? 1 : (int)Math.Min(PageSize - (2 * RasterWorker.Border) - ShelfPacker.Gap, MathF.Ceiling(pixels - 0.01f));

    public void Dispose()
    {
        worker.Dispose();
        while (worker.TryTake(out _))
        {
        }

        previous?.Dispose();
        current?.Dispose();
    }

    private Generation Current() => current ??= new Generation(device, 1, wantedScale);

    private static AtlasRegion Nearest(Generation g, string name, int w, int h)
    {
        if (!g.ByName.TryGetValue(name, out var sizes))
        {
            return default;
        }

        AtlasRegion best = default;
        var bestDistance = long.MaxValue;
        foreach (var e in sizes)
        {
            var d = Math.Abs(((long)e.Width * e.Height) - ((long)w * h));
            if (e.Ready && !e.Region.IsEmpty && d < bestDistance)
            {
                best = e.Region;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Puts a finished raster on the current pages; returns the bytes it cost.</summary>
    private int Upload(Raster raster)
    {
        var g = current!;
        if (raster.Generation != g.Number)
        {
            return 0;
        }

        g.Entries.TryGetValue((raster.Name, raster.Width, raster.Height), out var entry);
        if (raster.Pixels is not { } pixels)
        {
            g.Missing.Add(raster.Name);
            Finish(g, raster, entry, default);
            return 0;
        }

        var bw = raster.Width + (2 * RasterWorker.Border);
        var bh = raster.Height + (2 * RasterWorker.Border);
        var (page, x, y) = g.Place(device, bw, bh);
        var count = bw * bh * 4;
        page.SetData(0, new XnaRectangle(x, y, bw, bh), pixels, 0, count);
        var region = new AtlasRegion(page, new XnaRectangle(x + RasterWorker.Border, y + RasterWorker.Border, raster.Width, raster.Height), raster.Opaque);
        if (raster.OwnSize)
        {
            g.OwnSize[raster.Name] = new Entry(raster.Width, raster.Height) { Region = region, Ready = true };
        }

        Finish(g, raster, entry, region);
        return count;
    }

    private static void Finish(Generation g, Raster raster, Entry? entry, AtlasRegion region)
    {
        if (entry is null)
        {
            return;
        }

        entry.Region = region;
        entry.Ready = true;
        g.Waiting--;
    }

    private sealed class Entry(int width, int height)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public AtlasRegion Region { get; set; }

        public bool Ready { get; set; }
    }

    /// <summary>The pages and rasters made for one scale.</summary>
    private sealed class Generation : IDisposable
    {
        private readonly List<ShelfPacker> packers = [];

        public Generation(GraphicsDevice device, int number, float scale)
        {
            Number = number;
            Scale = scale;
            AddPage(device, PageSize - LabelRows);
            var (page, x, y) = Place(device, 4, 4);
            var white = new XnaColor[16];
            Array.Fill(white, XnaColor.White);
            page.SetData(0, new XnaRectangle(x, y, 4, 4), white, 0, 16);

            // The middle of the patch: sampling there never reaches past it.
            White = new AtlasRegion(page, new XnaRectangle(x + 1, y + 1, 2, 2));
            var glow = EdgeFlashPicture.Pixels();
            (page, x, y) = Place(device, EdgeFlashPicture.Width, EdgeFlashPicture.Height);
            page.SetData(0, new XnaRectangle(x, y, EdgeFlashPicture.Width, EdgeFlashPicture.Height), glow, 0, glow.Length);
            Flash = new AtlasRegion(page, new XnaRectangle(x, y, EdgeFlashPicture.Width, EdgeFlashPicture.Height));
        }

        public int Number { get; }

        public float Scale { get; }

        public List<RenderTarget2D> Pages { get; } = [];

        public Dictionary<(string Name, int W, int H), Entry> Entries { get; } = [];

        public Dictionary<string, List<Entry>> ByName { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, Entry> OwnSize { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

        /// <summary>Rasters requested and not yet uploaded.</summary>
        public int Waiting { get; set; }

        public AtlasRegion White { get; }

        public AtlasRegion Flash { get; }

        public (RenderTarget2D Page, int X, int Y) Place(GraphicsDevice device, int w, int h)
        {
            for (var i = 0; i < packers.Count; i++)
            {
                if (packers[i].Place(w, h) is var (x, y))
                {
                    return (Pages[i], x, y);
                }
            }

            AddPage(device, PageSize);
            var (px, py) = packers[^1].Place(w, h) ?? (0, 0);
            return (Pages[^1], px, py);
        }

        public void Dispose()
        {
            foreach (var p in Pages)
            {
                p.Dispose();
            }

            Pages.Clear();
        }

        private void AddPage(GraphicsDevice device, int usableRows)
        {
            // A target, so labels can be drawn into it, that keeps what is drawn. It is not cleared:
            // nothing samples the gaps, since every raster carries a border of its own edge and
            // every label slot is wiped before it is painted.
            var page = new RenderTarget2D(device, PageSize, PageSize, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            Pages.Add(page);
            packers.Add(new ShelfPacker(PageSize, usableRows));
        }
    }
}
