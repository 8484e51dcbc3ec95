using System.Numerics;
using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Video;
using Downdraft.Platform;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Downdraft.Desktop.Rendering;

/// <summary>
/// Draws the scene model into the logical screen, in this order: the camera's background, the
/// sprite renderers and particles through the camera (by sorting order, then hierarchy order),
/// the canvases that follow the world's shake, the edge flash, then the other screen canvases by
/// sorting order, each walked depth first (images, texts, particles). A video player draws its
/// clip's current frame over the whole screen where it stands in that order. The model's y points
/// up from the bottom-left corner; MonoGame's points down, so every position is flipped here and
/// nowhere else. Pictures and texts come from the atlas, rasterized for the window's pixels at the
/// steady part of their scale (<see cref="SteadyScale"/>), so a frame is a draw call or two.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    /// <summary>A local scale up to this is taken for a passing one (a pop, a pulse) and drawn from the picture at scale 1.</summary>
    public const float PassingScale = 1.25f;

    private readonly GraphicsDevice device;
    private readonly ArtCache art;
    private readonly FontLibrary fonts;
    private readonly LabelCache labels;
    private readonly VideoShelf videos;
    // Room enough at the start that a busy frame never grows them.
    private readonly List<(Component Drawn, int Sorting, int Order)> world = new(512);
    private readonly List<(Canvas Canvas, int Order)> canvases = new(16);
    private readonly List<Text> texts = new(128);
    private readonly List<(Image Image, bool Follows)> images = new(512);
    private readonly Dictionary<Text, LabelCache.Label> frameLabels = [];
    private readonly List<(float Bottom, float Top, float Inner)> leftStrips = [];
    private readonly List<(float Bottom, float Top, float Inner)> rightStrips = [];
    private Camera? camera;
    private Scene? warmedScene;
    private float warmedScale;
    private bool firstPictureDrawn;
    private float screenHeight;
    private Platform.Screen? screenSize;

    // Logical pixels (y up) added to whatever is drawn now: the world's shake while the world and
    // the canvases that follow it are drawn, nothing for the rest.
    private Vector2 shift;

    public SceneRenderer(GraphicsDevice device, IAssetSource assets, HostLog log)
    {
        this.device = device;
        art = new ArtCache(device, assets, log);
        fonts = new FontLibrary(assets, log);
        labels = new LabelCache(device, fonts);
        videos = new VideoShelf(device, assets, log);
    }

    /// <summary>The clips it shows.</summary>
    public VideoShelf Videos => videos;

    /// <summary>
    /// Readies a frame before anything is drawn: uploads finished rasters and paints the labels
    /// that changed, for rasters made at <paramref name="rasterScale"/> window pixels per logical
    /// pixel. It may switch render targets, and leaves none set.
    /// </summary>
    public void Prepare(Engine engine, float rasterScale)
    {
        screenHeight = engine.Screen.height;
        screenSize = engine.Screen;
        art.SetScale(rasterScale);
        art.Update();
        Collect(engine);
        labels.BeginFrame(art);
        // The first picture comes first: readying the rest (the menus' glyphs, the art's first
        // atlas page, some 60 ms) waits for the frame after it, so the splash shows that much sooner.
        if (firstPictureDrawn && (!ReferenceEquals(engine.Scenes.activeScene, warmedScene) || art.Scale != warmedScale))
        {
            WarmScene(engine);
        }

        frameLabels.Clear();
        foreach (var text in texts)
        {
            if (LookOf(text) is { } look && labels.Get(text, look) is { } label)
            {
                frameLabels[text] = label;
            }
        }

        labels.PaintStale(batchForLabels ??= new SpriteBatch(device), art);
    }

    /// <summary>
    /// Draws the frame <see cref="Prepare"/> readied into the viewport that is set, through
    /// <paramref name="toSurface"/> (logical pixels to the viewport's), on the camera's colour:
    /// a clear when the viewport is the whole surface (<paramref name="wholeSurface"/>), else a
    /// fill of the viewport, since a clear would reach the bars beside it; neither when an opaque
    /// background covers the screen.
    /// </summary>
    public void Draw(SpriteBatch batch, Engine engine, Matrix toSurface, bool wholeSurface)
    {
        var look = engine.Presentation;
        shift = new Vector2(look.WorldOffsetX, look.WorldOffsetY);
        var background = ToXna(camera?.backgroundColor ?? RgbaColor.Black, 1f);
        var covered = BackgroundCoversScreen(engine.Screen);
        if (wholeSurface && !covered)
        {
            device.Clear(background);
        }

        var skip = 0;
        if (covered)
        {
            // The background that hides the clear is opaque too: drawn without blending, it is
            // written without reading what is under it, the cheaper fill. Then everything else blends.
            // Only the band between the strips that opaque pictures drawn later cover from top to
            // bottom (the walls' rock) is filled: the rest would be painted over anyway.
            StartBatch(batch, BlendState.Opaque, toSurface);
            DrawBackgroundBand(batch, engine.Screen);
            batch.End();
            skip = 1;
        }

        StartBatch(batch, BlendState.AlphaBlend, toSurface);
        if (!wholeSurface && !covered)
        {
            var white = art.White;
            batch.Draw(white.Page, new XnaRectangle(0, 0, (int)engine.Screen.width, (int)engine.Screen.height), white.Source, background);
        }

        DrawWorldItems(batch, engine.Screen, skip, world.Count);
        foreach (var (canvas, _) in canvases)
        {
            if (canvas.followsWorldShake)
            {
                DrawTree(batch, canvas.gameObject);
            }
        }

        shift = Vector2.Zero;
        DrawEdgeFlash(batch, look.EdgeFlash, engine.Screen);
        foreach (var (canvas, _) in canvases)
        {
            if (!canvas.followsWorldShake)
            {
                DrawTree(batch, canvas.gameObject);
            }
        }

        batch.End();
        firstPictureDrawn = true;
    }

    /// <summary>Starts a batch that draws logical pixels (y down) through <paramref name="toSurface"/>.</summary>
    public static void Begin(SpriteBatch batch, Matrix toSurface) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, toSurface);

    /// <summary>A label in screen pixels (y up), centred on <paramref name="centre"/> and broken into lines that fit nine tenths of the screen; the pause overlay uses it.</summary>
    public void DrawLabel(SpriteBatch batch, string text, Vector2 centre, float pixels, RgbaColor color, Platform.Screen screen)
    {
        screenHeight = screen.height;
        if (fonts.Get("", pixels) is not var (face, scale))
        {
            return;
        }

        var width = screen.width * 0.9f;
        var measured = face.MeasureString(text) * scale;
        if (measured.X <= width)
        {
            // One line, the usual case: no layout, nothing allocated.
            var at = new XnaVector2(centre.X - (measured.X / 2), screenHeight - centre.Y - (measured.Y / 2));
            TextPainter.Line(batch, face, text, at, XnaVector2.Zero, 0f, scale, ToXna(color, 1f), new XnaColor(0f, 0f, 0f, 0.8f), pixels / 24f);
            return;
        }

        var laidOut = Wrap(face, scale, text, width);
        var lines = laidOut.Split('\n');
        measured = face.MeasureString(laidOut) * scale;
        var step = measured.Y / lines.Length;
        for (var i = 0; i < lines.Length; i++)
        {
            var w = face.MeasureString(lines[i]).X * scale;
            var at = new XnaVector2(centre.X - (w / 2), screenHeight - centre.Y - (measured.Y / 2) + (i * step));
            TextPainter.Line(batch, face, lines[i], at, XnaVector2.Zero, 0f, scale, ToXna(color, 1f), new XnaColor(0f, 0f, 0f, 0.8f), pixels / 24f);
        }
    }

    // Apart, so the closure it needs is made only for a text that is wrapped.
    private static string Wrap(SpriteFontBase face, float scale, string text, float width) =>
        TextLayout.Wrap(text, width, s => face.MeasureString(s).X * scale);

    public void FillScreen(SpriteBatch batch, int width, int height, RgbaColor color)
    {
        var white = art.White;
        batch.Draw(white.Page, new XnaRectangle(0, 0, width, height), white.Source, ToXna(color, 1f));
    }

    public void Dispose()
    {
        batchForLabels?.Dispose();
        art.Dispose();
        fonts.Dispose();
        videos.Dispose();
    }

    /// <summary>
    /// The part of a transform's scale that stays: every local scale on the way up except the
    /// passing ones of objects below the root (at most <see cref="PassingScale"/>, what pops and
    /// pulses use). Pictures are rasterized at this scale and drawn scaled by the rest.
    /// </summary>
    public static Vector2 SteadyScale(Transform transform)
    {
        var steady = Vector2.One;
        for (var t = transform; t is not null; t = t.parent)
        {
            var local = t.localScale;
            var x = MathF.Abs(local.X);
            var y = MathF.Abs(local.Y);
            var root = t.parent is null;
            steady.X *= root || x > PassingScale ? x : 1f;
            steady.Y *= root || y > PassingScale ? y : 1f;
        }

        return steady;
    }

    private SpriteBatch? batchForLabels;

    /// <summary>Texels in a quad, drawn at its raster's size, from which it switches the batch to nearest sampling (a wall, a cloud, a panel; not a heart).</summary>
    private const int PointSampledArea = 128 * 256;

    private SpriteBatch? drawing;
    private BlendState drawingBlend = BlendState.AlphaBlend;
    private SamplerState drawingSampler = SamplerState.LinearClamp;
    private Matrix drawingSurface = Matrix.Identity;

    /// <summary>
    /// Readies the labels of every text of the scene and the shell, hidden ones too, at the size
    /// each is painted at, and asks for the rasters of their pictures: done when a scene starts or
    /// the window's scale changes, so a banner, a notice or an overlay that first shows in the
    /// middle of a round allocates nothing in that frame.
    /// </summary>
    private void WarmScene(Engine engine)
    {
        warmedScene = engine.Scenes.activeScene;
        warmedScale = art.Scale;
        var pixelsPerUnit = camera is null ? 1f : engine.Screen.height / (camera.HalfHeight * 2f);
        if (warmedScene is { } scene)
        {
            Warm(scene.Roots, pixelsPerUnit);
        }

        Warm(engine.Scenes.Persistent.Roots, pixelsPerUnit);
    }

    private void Warm(IReadOnlyList<GameObject> roots, float pixelsPerUnit)
    {
        foreach (var root in roots)
        {
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                // Pictures are asked for too, so they are rasterized before they first show.
                switch (component)
                {
                    case Text text:
                        labels.Warm(text, text.font, FontPixels(text, LabelScale(SteadyScale(text.transform).Y)));
                        break;
                    case Image { sprite: { } sprite } image when RectOf(image.gameObject, sprite).Size is { X: > 0, Y: > 0 } size:
                        ImageRegion(image, sprite, size);
                        break;
                    case SpriteRenderer { sprite: { } sprite } renderer:
                        SpriteRegion(renderer, sprite, pixelsPerUnit, art.Scale);
                        break;
                }
            }
        }
    }

    /// <summary>The red glow at the screen's edges, as strong as <paramref name="strength"/> (0 draws nothing).</summary>
    private void DrawEdgeFlash(SpriteBatch batch, float strength, Platform.Screen screen)
    {
        var a = Math.Clamp(strength, 0f, 1f);
        if (a > 0f)
        {
            var glow = art.EdgeFlash;
            UseSampler(SamplerState.LinearClamp);
            batch.Draw(glow.Page, new XnaRectangle(0, 0, (int)screen.width, (int)screen.height), glow.Source, new XnaColor(a, a, a, a));
        }
    }

    private void Collect(Engine engine)
    {
        world.Clear();
        canvases.Clear();
        texts.Clear();
        images.Clear();
        camera = null;
        var order = 0;
        // Indexed loops: a foreach over the read-only lists would box an enumerator every frame.
        if (engine.Scenes.activeScene is { } scene)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i], ref order);
            }
        }

        var persistent = engine.Scenes.Persistent.Roots;
        for (var i = 0; i < persistent.Count; i++)
        {
            Collect(persistent[i], ref order);
        }

        // Stable: equal sorting orders keep hierarchy order.
        world.Sort(static (a, b) => a.Sorting != b.Sorting ? a.Sorting.CompareTo(b.Sorting) : a.Order.CompareTo(b.Order));
        canvases.Sort(static (a, b) => a.Canvas.sortingOrder != b.Canvas.sortingOrder ? a.Canvas.sortingOrder.CompareTo(b.Canvas.sortingOrder) : a.Order.CompareTo(b.Order));
    }

    private void Collect(GameObject go, ref int order)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { enabled: true } c:
                    // A canvas draws its whole tree itself.
                    canvases.Add((c, order++));
                    CollectCanvas(go, c.followsWorldShake);
                    return;
                case SpriteRenderer { enabled: true } s:
                    world.Add((s, s.sortingOrder, order++));
                    break;
                case ParticleSystem { enabled: true } p:
                    world.Add((p, 0, order++));
                    break;
                case Camera { enabled: true } cam when camera is null:
                    camera = cam;
                    break;
                case VideoPlayer { enabled: true, clip: not null } v:
                    world.Add((v, 0, order++));
                    break;
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], ref order);
        }
    }

    private void CollectCanvas(GameObject go, bool follows)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Text { enabled: true } text)
            {
                texts.Add(text);
            }
            else if (components[i] is Image { enabled: true } image)
            {
                images.Add((image, follows));
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectCanvas(children[i], follows);
        }
    }

    /// <summary>The world's items from <paramref name="from"/> up to <paramref name="to"/> (not included), in drawing order.</summary>
    private void DrawWorldItems(SpriteBatch batch, Platform.Screen screen, int from, int to)
    {
        var pixelsPerUnit = camera is null ? 1f : screen.height / (camera.HalfHeight * 2f);
        var rasterScale = art.Scale;
        for (var i = from; i < to; i++)
        {
            var drawn = world[i].Drawn;
            if (drawn is ParticleSystem particles)
            {
                DrawParticles(batch, particles, camera, pixelsPerUnit);
                continue;
            }

            if (drawn is VideoPlayer player)
            {
                UseSampler(SamplerState.LinearClamp);
                videos.Draw(batch, player, screen);
                continue;
            }

            if (Quad((SpriteRenderer)drawn, pixelsPerUnit, rasterScale) is { } quad)
            {
                DrawQuad(batch, quad.Region, quad.At, quad.Geometry, quad.Rotation, quad.Color);
            }
        }
    }

    /// <summary>Where and how a sprite renderer's picture is drawn; null when it draws nothing now.</summary>
    private (AtlasRegion Region, Vector2 At, ImageGeometry Geometry, float Rotation, XnaColor Color)? Quad(SpriteRenderer renderer, float pixelsPerUnit, float rasterScale)
    {
        if (renderer.sprite is not { } sprite)
        {
            return null;
        }

        var t = renderer.transform;
        var place = t.position;
        var at = camera?.WorldToScreenPoint(place) ?? place;
        var scale = t.lossyScale;
        var baseW = renderer.width != 0 ? renderer.width : sprite.width;
        var baseH = renderer.height != 0 ? renderer.height : sprite.height;
        var w = baseW * scale.X * pixelsPerUnit;
        var h = baseH * scale.Y * pixelsPerUnit;
        var flip = w < 0;
        w = MathF.Abs(w);
        h = MathF.Abs(h);
        if (w < 0.01f || h < 0.01f)
        {
            return null;
        }

        var region = SpriteRegion(renderer, sprite, pixelsPerUnit, rasterScale);
        if (region.IsEmpty)
        {
            return null;
        }

        var geometry = ImageGeometry.Of(new Vector2(w, h), new Vector2(0.5f, 0.5f), 0, false, false, FillMethod.Horizontal, 0, 1, flip);
        return (region, new Vector2(at.X, at.Y), geometry, t.rotationZ, ToXna(renderer.color, 1f));
    }

    /// <summary>The raster of a sprite renderer's picture at the steady part of its scale.</summary>
    private AtlasRegion SpriteRegion(SpriteRenderer renderer, Sprite sprite, float pixelsPerUnit, float rasterScale)
    {
        var baseW = renderer.width != 0 ? renderer.width : sprite.width;
        var baseH = renderer.height != 0 ? renderer.height : sprite.height;
        var steady = SteadyScale(renderer.transform);
        return art.Get(sprite.name, MathF.Abs(baseW * steady.X * pixelsPerUnit * rasterScale), MathF.Abs(baseH * steady.Y * pixelsPerUnit * rasterScale));
    }

    /// <summary>
    /// Whether the first thing the world draws is an opaque picture, unturned and at full alpha,
    /// over the whole screen (the shaft's background): then nothing of a clear would show.
    /// </summary>
    private bool BackgroundCoversScreen(Platform.Screen screen)
    {
        if (world.Count == 0 || world[0].Drawn is not SpriteRenderer first)
        {
            return false;
        }

        var pixelsPerUnit = camera is null ? 1f : screen.height / (camera.HalfHeight * 2f);
        if (Quad(first, pixelsPerUnit, art.Scale) is not { } quad || !quad.Region.Opaque || quad.Color.A < 255 || quad.Rotation != 0f)
        {
            return false;
        }

        var left = quad.At.X + shift.X + quad.Geometry.Min.X;
        var right = quad.At.X + shift.X + quad.Geometry.Max.X;
        var bottom = quad.At.Y + shift.Y + quad.Geometry.Min.Y;
        var top = quad.At.Y + shift.Y + quad.Geometry.Max.Y;
        return left <= 0f && bottom <= 0f && right >= screen.width && top >= screen.height;
    }

    /// <summary>The first world item, the opaque background, drawn only over the screen's band that nothing opaque covers later.</summary>
    private void DrawBackgroundBand(SpriteBatch batch, Platform.Screen screen)
    {
        var pixelsPerUnit = camera is null ? 1f : screen.height / (camera.HalfHeight * 2f);
        if (Quad((SpriteRenderer)world[0].Drawn, pixelsPerUnit, art.Scale) is not { } quad)
        {
            return;
        }

        var g = quad.Geometry;
        var (bandLeft, bandRight) = UncoveredBand(screen, pixelsPerUnit);
        var tw = quad.Region.Source.Width;
        var left = quad.At.X + shift.X + g.Min.X;
        var texel = (g.Max.X - g.Min.X) / tw;
        if (!g.FlipX && texel > 0f && (bandLeft > 0f || bandRight < screen.width))
        {
            // A logical pixel of overlap on each side, so no window pixel at a strip's edge is left out.
            var from = Math.Clamp((int)MathF.Floor((bandLeft - 1f - left) / texel), 0, tw);
            var to = Math.Clamp((int)MathF.Ceiling((bandRight + 1f - left) / texel), from, tw);
            if (to <= from)
            {
                return;
            }

            // Whole source columns, drawn where they fall in the whole picture.
            g = g with
            {
                Min = new Vector2(g.Min.X + (from * texel), g.Min.Y),
                Max = new Vector2(g.Min.X + (to * texel), g.Max.Y),
                UvMin = new Vector2(from / (float)tw, g.UvMin.Y),
                UvMax = new Vector2(to / (float)tw, g.UvMax.Y),
            };
        }

        DrawQuad(batch, quad.Region, quad.At, g, quad.Rotation, quad.Color);
    }

    /// <summary>
    /// The screen's band (left, right, logical pixels) left once the strips at its sides that the
    /// world's opaque pictures cover from its bottom to its top are taken away; those pictures
    /// come after the background, so what it would paint there never shows.
    /// </summary>
    private (float Left, float Right) UncoveredBand(Platform.Screen screen, float pixelsPerUnit)
    {
        leftStrips.Clear();
        rightStrips.Clear();
        var start = shift;
        for (var i = 1; i < world.Count; i++)
        {
            if (world[i].Drawn is SpriteRenderer renderer && Quad(renderer, pixelsPerUnit, art.Scale) is { } quad)
            {
                AddStrip(quad.Region, quad.At, quad.Geometry, quad.Rotation, quad.Color, screen);
            }
        }

        // Every canvas is drawn after the world; those that follow the shake move with it.
        foreach (var (image, follows) in images)
        {
            shift = follows ? start : Vector2.Zero;
            if (ImageQuad(image) is { } quad)
            {
                AddStrip(quad.Region, quad.At, quad.Geometry, quad.Rotation, quad.Color, screen);
            }
        }

        shift = start;
        return (CoveredTo(leftStrips, screen.height, true, 0f), CoveredTo(rightStrips, screen.height, false, screen.width));
    }

    /// <summary>The strip of the screen a picture covers with its opaque columns from its bottom to its top, when it touches a side of the screen.</summary>
    private void AddStrip(AtlasRegion region, Vector2 at, ImageGeometry g, float rotation, XnaColor color, Platform.Screen screen)
    {
        var (from, to) = region.OpaqueColumns;
        var tw = region.Source.Width;
        if (rotation != 0f || color.A < 255 || to - from < 3 || g.UvMin != Vector2.Zero || g.UvMax != Vector2.One)
        {
            return;
        }

        var left = at.X + shift.X + g.Min.X;
        var right = at.X + shift.X + g.Max.X;
        var texel = (right - left) / tw;

        // A see-through column beside the run blends into its edge texel: one texel in from it.
        var first = from > 0 ? from + 1 : 0;
        var last = to < tw ? to - 1 : tw;
        var x0 = g.FlipX ? right - (last * texel) : left + (first * texel);
        var x1 = g.FlipX ? right - (first * texel) : left + (last * texel);
        var bottom = at.Y + shift.Y + g.Min.Y;
        var top = at.Y + shift.Y + g.Max.Y;
        if (x0 <= 0f)
        {
            leftStrips.Add((bottom, top, x1));
        }
        else if (x1 >= screen.width)
        {
            rightStrips.Add((bottom, top, x0));
        }
    }

    /// <summary>
    /// How far in from its side a set of strips covers the screen from bottom to top: the left
    /// one's innermost edge (<paramref name="leftSide"/>), else the right one's; the screen's own
    /// edge (<paramref name="none"/>) when they leave a gap.
    /// </summary>
    private static float CoveredTo(List<(float Bottom, float Top, float Inner)> strips, float height, bool leftSide, float none)
    {
        strips.Sort(static (a, b) => a.Bottom.CompareTo(b.Bottom));
        var covered = 0f;
        var inner = leftSide ? float.MaxValue : float.MinValue;
        foreach (var (bottom, top, edge) in strips)
        {
            if (covered >= height)
            {
                break;
            }

            if (top <= covered)
            {
                continue;
            }

            if (bottom > covered)
            {
                return none;
            }

            covered = top;
            inner = leftSide ? MathF.Min(inner, edge) : MathF.Max(inner, edge);
        }

        return covered >= height ? inner : none;
    }

    /// <summary>
    /// Each live particle as its picture (a plain square without one), placed through its object's
    /// transform; its size is the picture's longer side.
    /// </summary>
    private void DrawParticles(SpriteBatch batch, ParticleSystem system, Camera? through, float pixelsPerUnit)
    {
        var live = system.particles;
        if (live.Length == 0)
        {
            return;
        }

        var t = system.transform;
        var scale = MathF.Abs(t.lossyScale.Y) * pixelsPerUnit;
        var turn = t.rotationZ;
        var sprite = system.sprite;
        var aspect = sprite is null ? 1f : sprite.width > 0 && sprite.height > 0 ? sprite.width / sprite.height : art.Aspect(sprite.name);
        if (aspect <= 0)
        {
            aspect = 1f;
        }

        var largest = 0f;
        foreach (var p in live)
        {
            largest = MathF.Max(largest, p.size);
        }

        // One raster for the whole effect, at its largest particle's size rounded up to a step,
        // so particles that grow and shrink do not ask for a raster at every size they pass.
        var longest = RasterSize.Step(largest * scale * art.Scale);
        var region = sprite is null ? art.White : art.Get(sprite.name, aspect >= 1 ? longest : longest * aspect, aspect >= 1 ? longest / aspect : longest);
        if (region.IsEmpty)
        {
            return;
        }

        foreach (var p in live)
        {
            var side = p.size * scale;
            if (side < 0.05f || p.color.a <= 0f)
            {
                continue;
            }

            var size = aspect >= 1 ? new Vector2(side, side / aspect) : new Vector2(side * aspect, side);
            var place = t.TransformPoint(new Vector3(p.position, 0));
            var at = through?.WorldToScreenPoint(place) ?? place;
            var geometry = ImageGeometry.Of(size, new Vector2(0.5f, 0.5f), 0, false, false, FillMethod.Horizontal, 0, 1, false);
            DrawQuad(batch, region, new Vector2(at.X, at.Y), geometry, turn + p.rotation, ToXna(p.color, 1f));
        }
    }

    private void DrawTree(SpriteBatch batch, GameObject go)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { enabled: true } image:
                    DrawImage(batch, image);
                    break;
                case Text { enabled: true } text:
                    DrawText(batch, text);
                    break;
                case ParticleSystem { enabled: true } particles:
                    DrawParticles(batch, particles, null, 1f);
                    break;
                case VideoPlayer { enabled: true, clip: not null } player:
                    UseSampler(SamplerState.LinearClamp);
                    videos.Draw(batch, player, screenSize!);
                    break;
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(batch, children[i]);
        }
    }

    private void DrawImage(SpriteBatch batch, Image image)
    {
        if (ImageQuad(image) is { } quad)
        {
            DrawQuad(batch, quad.Region, quad.At, quad.Geometry, quad.Rotation, quad.Color);
        }
    }

    /// <summary>Where and how a UI picture is drawn; null when it draws nothing now.</summary>
    private (AtlasRegion Region, Vector2 At, ImageGeometry Geometry, float Rotation, XnaColor Color)? ImageQuad(Image image)
    {
        var alpha = image.color.a * image.materialAlpha;
        if (alpha <= 0f)
        {
            return null;
        }

        var (size, pivot) = RectOf(image.gameObject, image.sprite);
        if (size.X <= 0 || size.Y <= 0)
        {
            return null;
        }

        var region = art.White;
        var aspect = 0f;
        if (image.sprite is { } sprite)
        {
            (region, aspect) = ImageRegion(image, sprite, size);
            if (region.IsEmpty)
            {
                return null;
            }
        }

        var geometry = ImageGeometry.Of(size, pivot, aspect, image.preserveAspect, image.filled, image.fillMethod, image.fillOrigin, image.fillAmount, image.flipX);
        if (geometry.IsEmpty)
        {
            return null;
        }

        var t = image.transform.position;
        return (region, new Vector2(t.X, t.Y), image.sprite is null ? geometry with { UvMin = Vector2.Zero, UvMax = Vector2.One } : geometry, image.transform.rotationZ, ToXna(image.color, image.materialAlpha));
    }

    /// <summary>The raster of a UI picture drawn <paramref name="size"/> big, at the steady part of its scale, and the picture's aspect.</summary>
    private (AtlasRegion Region, float Aspect) ImageRegion(Image image, Sprite sprite, Vector2 size)
    {
        var aspect = sprite.width > 0 && sprite.height > 0 ? sprite.width / sprite.height : art.Aspect(sprite.name);
        var steady = SteadyScale(image.transform);
        var lossy = image.transform.lossyScale;
        var steadySize = new Vector2(SafeRatio(size.X, lossy.X, steady.X), SafeRatio(size.Y, lossy.Y, steady.Y));
        var drawn = (image.preserveAspect && aspect > 0 ? Fit(steadySize, aspect) : steadySize) * art.Scale;
        return (art.Get(sprite.name, drawn.X, drawn.Y), aspect);
    }

    /// <summary>A size drawn at <paramref name="lossy"/> scale, at the <paramref name="steady"/> scale instead.</summary>
    private static float SafeRatio(float size, float lossy, float steady)
    {
        var l = MathF.Abs(lossy);
        return l > 1e-4f ? size / l * steady : size;
    }

    /// <summary>How the text's label is painted now; null when there is nothing to paint.</summary>
    private LabelCache.Look? LookOf(Text text)
    {
        var alpha = text.color.a * text.materialAlpha;
        if (alpha <= 0f)
        {
            return null;
        }

        // A number is painted from its digits: a counting score makes no string.
        var isNumber = text.TryGetNumber(out var number);
        var content = isNumber ? null : text.text;
        if (!isNumber && string.IsNullOrEmpty(content))
        {
            return null;
        }

        var lossy = MathF.Abs(text.transform.lossyScale.Y);
        var steady = SteadyScale(text.transform).Y;
        if (lossy < 1e-4f || steady < 1e-4f)
        {
            return null;
        }

        var k = LabelScale(steady);
        var (size, _) = RectOf(text.gameObject, null);
        var ring = text.outline.a > 0 ? text.outlineWidth * k : 0f;
        var c = text.color;
        // Rounded, so the float noise of a tween's arithmetic does not count as a change.
        return new LabelCache.Look(content, number, text.font, FontPixels(text, k), Quarter(ring), MathF.Round(size.X / lossy * k), text.alignment, new LabelCache.Vector3Color(c.r, c.g, c.b), text.outline);
    }

    private static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    /// <summary>Label pixels per logical pixel of a text drawn at its steady scale.</summary>
    private float LabelScale(float steady) => steady * art.Scale;

    /// <summary>The font size a text's label is painted at, in label pixels.</summary>
    private static float FontPixels(Text text, float labelScale) => Quarter(text.fontSize * labelScale);

    private void DrawText(SpriteBatch batch, Text text)
    {
        if (!frameLabels.TryGetValue(text, out var label) || label.Slot.IsEmpty)
        {
            return;
        }

        var alpha = Math.Clamp(text.color.a * text.materialAlpha, 0f, 1f);
        var lossy = MathF.Abs(text.transform.lossyScale.Y);
        var labelPixel = lossy / SteadyScale(text.transform).Y / art.Scale; // logical pixels per label pixel
        var (size, pivot) = RectOf(text.gameObject, null);
        var centre = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        var at = text.transform.position;
        var origin = new XnaVector2(label.Centre.X - (centre.X / labelPixel), label.Centre.Y + (centre.Y / labelPixel));
        var position = new XnaVector2(at.X + shift.X, screenHeight - at.Y - shift.Y);
        var rotation = -text.transform.rotationZ * (MathF.PI / 180f);
        // Filtered whatever its size: a label's glyphs carry faint marks at their edges from the font's own page that a filter keeps faint.
        UseSampler(SamplerState.LinearClamp);
        batch.Draw(art.LabelPage, position, label.Slot, new XnaColor(alpha, alpha, alpha, alpha), rotation, origin, labelPixel, SpriteEffects.None, 0f);
    }

    /// <summary>A UI element's size and pivot in screen pixels: its rect transform, else its picture's own size.</summary>
    private static (Vector2 Size, Vector2 Pivot) RectOf(GameObject go, Sprite? sprite)
    {
        var scale = go.transform.lossyScale;
        var rect = go.GetComponent<RectTransform>();
        var w = rect?.width ?? sprite?.width ?? 0f;
        var h = rect?.height ?? sprite?.height ?? 0f;
        return (new Vector2(w * MathF.Abs(scale.X), h * MathF.Abs(scale.Y)), rect?.pivot ?? new Vector2(0.5f, 0.5f));
    }

    private static Vector2 Fit(Vector2 size, float aspect) =>
        size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);

    private void DrawQuad(SpriteBatch batch, AtlasRegion region, Vector2 pivotAt, ImageGeometry g, float rotationZ, XnaColor color)
    {
        var r = region.Source;
        var tw = r.Width;
        var th = r.Height;
        var sx0 = (int)MathF.Round(g.UvMin.X * tw);
        var sx1 = (int)MathF.Round(g.UvMax.X * tw);
        var sy0 = (int)MathF.Round((1 - g.UvMax.Y) * th);
        var sy1 = (int)MathF.Round((1 - g.UvMin.Y) * th);
        if (sx1 <= sx0)
        {
            sx1 = Math.Min(tw, sx0 + 1);
            sx0 = sx1 - 1;
        }

        if (sy1 <= sy0)
        {
            sy1 = Math.Min(th, sy0 + 1);
            sy0 = sy1 - 1;
        }

        var source = new XnaRectangle(r.X + sx0, r.Y + sy0, sx1 - sx0, sy1 - sy0);
        var size = g.Size;
        var scale = new XnaVector2(size.X / source.Width, size.Y / source.Height);

        // The pivot, relative to the drawn part's top-left corner, in source pixels.
        var origin = new XnaVector2(-g.Min.X / scale.X, g.Max.Y / scale.Y);
        var position = new XnaVector2(pivotAt.X + shift.X, screenHeight - pivotAt.Y - shift.Y);
        var rotation = -rotationZ * (MathF.PI / 180f);
        Put(region.Page!, position, source, color, rotation, origin, scale, g.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None);
    }

    /// <summary>Begins the batch the frame's pictures go into; <see cref="Put"/> may switch its sampling.</summary>
    private void StartBatch(SpriteBatch batch, BlendState blend, Matrix toSurface)
    {
        drawing = batch;
        drawingBlend = blend;
        drawingSurface = toSurface;
        drawingSampler = SamplerState.LinearClamp;
        batch.Begin(SpriteSortMode.Deferred, blend, drawingSampler, DepthStencilState.None, RasterizerState.CullNone, null, toSurface);
    }

    /// <summary>Goes on in a new batch that samples as <paramref name="sampler"/> says, when the current one does not.</summary>
    private void UseSampler(SamplerState sampler)
    {
        if (drawing is null || ReferenceEquals(sampler, drawingSampler))
        {
            return;
        }

        drawing.End();
        drawingSampler = sampler;
        drawing.Begin(SpriteSortMode.Deferred, drawingBlend, sampler, DepthStencilState.None, RasterizerState.CullNone, null, drawingSurface);
    }

    /// <summary>
    /// Draws a quad of <paramref name="source"/> at <paramref name="scale"/> logical pixels a texel.
    /// One drawn unturned at its raster's size (a raster is its drawn size rounded up to whole
    /// window pixels, so within a pixel of it) is drawn at exactly that size on whole window
    /// pixels and sampled at the nearest texel: the raster as it was made, for about two thirds
    /// of the software renderer's fill of filtering it. A large one switches the batch to that
    /// sampling; a small one takes it only when the batch already has it, so the batch switches
    /// seldom. Everything else (turned, scaled, a pop in progress) is filtered.
    /// </summary>
    private void Put(Texture2D page, XnaVector2 position, XnaRectangle source, XnaColor color, float rotation, XnaVector2 origin, XnaVector2 scale, SpriteEffects effects)
    {
        var sx = drawingSurface.M11;
        var sy = drawingSurface.M22;
        var atRasterSize = rotation == 0f && sx > 0f && sy > 0f
            && MathF.Abs((scale.X * sx) - 1f) * source.Width < 1f
            && MathF.Abs((scale.Y * sy) - 1f) * source.Height < 1f;
        if (!atRasterSize)
        {
            UseSampler(SamplerState.LinearClamp);
        }
        else if (source.Width * source.Height >= PointSampledArea)
        {
            UseSampler(SamplerState.PointClamp);
        }

        if (atRasterSize && ReferenceEquals(drawingSampler, SamplerState.PointClamp))
        {
            // The top-left corner on a whole window pixel, each texel exactly one pixel.
            var left = MathF.Round((position.X - (origin.X * scale.X)) * sx);
            var top = MathF.Round((position.Y - (origin.Y * scale.Y)) * sy);
            scale = new XnaVector2(1f / sx, 1f / sy);
            position = new XnaVector2((left + origin.X) / sx, (top + origin.Y) / sy);
        }

        drawing!.Draw(page, position, source, color, rotation, origin, scale, effects, 0f);
    }

    /// <summary>A model colour as MonoGame's premultiplied one, with an extra alpha factor.</summary>
    internal static XnaColor ToXna(RgbaColor c, float alphaFactor)
    {
        var a = Math.Clamp(c.a * alphaFactor, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
