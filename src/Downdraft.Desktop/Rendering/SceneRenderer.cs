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
/// then the screen canvases by sorting order, each walked depth first (images, texts, particles).
/// A video player draws its clip's current frame over the whole screen where it stands in that order. The model's y points up from the bottom-left corner; MonoGame's points down, so
/// every position is flipped here and nowhere else.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly HostLog log;
    private readonly ArtCache art;
    private readonly FontLibrary fonts;
    private readonly VideoShelf videos;
    private readonly Texture2D white;
    private readonly Texture2D flash;
    private readonly List<(Component Drawn, int Sorting, int Order)> world = [];
    private readonly List<(Canvas Canvas, int Order)> canvases = [];
    private Camera? camera;
    private float screenHeight;
    private Platform.Screen? screenSize;

    // Logical pixels (y up) added to whatever is drawn now: the world's shake while the world and
    // the canvases that follow it are drawn, nothing for the rest.
    private Vector2 shift;

    public SceneRenderer(GraphicsDevice device, IAssetSource assets, HostLog log)
    {
        this.device = device;
        this.log = log;
        art = new ArtCache(device, assets, log);
        fonts = new FontLibrary(assets, log);
        videos = new VideoShelf(device, assets, log);
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        flash = new Texture2D(device, EdgeFlashPicture.Width, EdgeFlashPicture.Height);
        flash.SetData(EdgeFlashPicture.Pixels());
    }

    /// <summary>
    /// Draws the engine's scenes into the viewport that is set, through <paramref name="toSurface"/>
    /// (logical pixels to the viewport's), after clearing the viewport once to the camera's colour.
    /// </summary>
    public void Draw(SpriteBatch batch, Engine engine, Matrix toSurface)
    {
        screenHeight = engine.Screen.height;
        screenSize = engine.Screen;
        Collect(engine);
        device.Clear(ToXna(camera?.backgroundColor ?? RgbaColor.Black, 1f));
        Begin(batch, toSurface);
        var look = engine.Presentation;
        shift = new Vector2(look.WorldOffsetX, look.WorldOffsetY);
        DrawWorld(batch, engine.Screen);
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
    }

    /// <summary>Starts a batch that draws logical pixels (y down) through <paramref name="toSurface"/>.</summary>
    public static void Begin(SpriteBatch batch, Matrix toSurface) =>
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, toSurface);

    /// <summary>A label in screen pixels (y up), centred on <paramref name="centre"/> and broken into lines that fit nine tenths of the screen; the pause overlay uses it.</summary>
    public void DrawLabel(SpriteBatch batch, string text, Vector2 centre, float pixels, RgbaColor color, Platform.Screen screen)
    {
        screenHeight = screen.height;
        var half = screen.width * 0.45f;
        DrawString(batch, text, "", pixels, color, new RgbaColor(0, 0, 0, 0.8f), pixels / 24f, centre, 0f, TextAlignment.Center, new Vector2(-half, -pixels), new Vector2(half, pixels));
    }

    public void FillScreen(SpriteBatch batch, int width, int height, RgbaColor color) =>
        batch.Draw(white, new XnaRectangle(0, 0, width, height), ToXna(color, 1f));

    public void Dispose()
    {
        art.Dispose();
        fonts.Dispose();
        videos.Dispose();
        white.Dispose();
        flash.Dispose();
    }

    /// <summary>The red glow at the screen's edges, as strong as <paramref name="strength"/> (0 draws nothing).</summary>
    private void DrawEdgeFlash(SpriteBatch batch, float strength, Platform.Screen screen)
    {
        var a = Math.Clamp(strength, 0f, 1f);
        if (a > 0f)
        {
            batch.Draw(flash, new XnaRectangle(0, 0, (int)screen.width, (int)screen.height), new XnaColor(a, a, a, a));
        }
    }

    private void Collect(Engine engine)
    {
        world.Clear();
        canvases.Clear();
        camera = null;
        var order = 0;
        if (engine.Scenes.activeScene is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                Collect(root, ref order);
            }
        }

        foreach (var root in engine.Scenes.Persistent.Roots)
        {
            Collect(root, ref order);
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

    private void DrawWorld(SpriteBatch batch, Platform.Screen screen)
    {
        var pixelsPerUnit = camera is null ? 1f : screen.height / (camera.HalfHeight * 2f);
        foreach (var (drawn, _, _) in world)
        {
            if (drawn is ParticleSystem particles)
            {
                DrawParticles(batch, particles, camera, pixelsPerUnit);
                continue;
            }

            if (drawn is VideoPlayer player)
            {
                videos.Draw(batch, player, screen);
                continue;
            }

            var renderer = (SpriteRenderer)drawn;
            if (renderer.sprite is not { } sprite)
            {
                continue;
            }

            var t = renderer.transform;
            var place = t.position;
            var at = camera?.WorldToScreenPoint(place) ?? place;
            var scale = t.lossyScale;
            var w = (renderer.width != 0 ? renderer.width : sprite.width) * scale.X * pixelsPerUnit;
            var h = (renderer.height != 0 ? renderer.height : sprite.height) * scale.Y * pixelsPerUnit;
            var flip = w < 0;
            w = MathF.Abs(w);
            h = MathF.Abs(h);
            if (w < 0.01f || h < 0.01f)
            {
                continue;
            }

            var texture = art.Get(sprite.name, w, h);
            if (texture is null)
            {
                continue;
            }

            var geometry = ImageGeometry.Of(new Vector2(w, h), new Vector2(0.5f, 0.5f), 0, false, false, FillMethod.Horizontal, 0, 1, flip);
            DrawQuad(batch, texture, new Vector2(at.X, at.Y), geometry, t.rotationZ, ToXna(renderer.color, 1f));
        }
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

        // One raster for the whole effect, at its largest particle's size.
        var longest = largest * scale;
        var texture = sprite is null ? white : art.Get(sprite.name, aspect >= 1 ? longest : longest * aspect, aspect >= 1 ? longest / aspect : longest);
        if (texture is null)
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
            DrawQuad(batch, texture, new Vector2(at.X, at.Y), geometry, turn + p.rotation, ToXna(p.color, 1f));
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
        var alpha = image.color.a * image.materialAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        var (size, pivot) = RectOf(image.gameObject, image.sprite);
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        Texture2D? texture = white;
        var aspect = 0f;
        if (image.sprite is { } sprite)
        {
            aspect = sprite.width > 0 && sprite.height > 0 ? sprite.width / sprite.height : art.Aspect(sprite.name);
            var drawn = image.preserveAspect && aspect > 0 ? Fit(size, aspect) : size;
            texture = art.Get(sprite.name, drawn.X, drawn.Y);
            if (texture is null)
            {
                return;
            }
        }

        var geometry = ImageGeometry.Of(size, pivot, aspect, image.preserveAspect, image.filled, image.fillMethod, image.fillOrigin, image.fillAmount, image.flipX);
        if (geometry.IsEmpty)
        {
            return;
        }

        var t = image.transform.position;
        DrawQuad(batch, texture, new Vector2(t.X, t.Y), texture == white ? geometry with { UvMin = Vector2.Zero, UvMax = Vector2.One } : geometry, image.transform.rotationZ, ToXna(image.color, image.materialAlpha));
    }

    private void DrawText(SpriteBatch batch, Text text)
    {
        var alpha = text.color.a * text.materialAlpha;
        if (alpha <= 0f || string.IsNullOrEmpty(text.text))
        {
            return;
        }

        var scale = text.transform.lossyScale;
        var (size, pivot) = RectOf(text.gameObject, null);
        var at = text.transform.position;
        var pivotAt = new Vector2(at.X, at.Y);
        var min = new Vector2(-pivot.X * size.X, -pivot.Y * size.Y);
        var max = min + size;
        DrawString(batch, text.text, text.font, text.fontSize * MathF.Abs(scale.Y), text.color with { a = alpha }, text.outline, text.outlineWidth * MathF.Abs(scale.Y), pivotAt, text.transform.rotationZ, text.alignment, min, max);
    }

    /// <summary>Draws text laid out in the box [min, max] around the pivot (offsets, y up), rotated about the pivot.</summary>
    private void DrawString(SpriteBatch batch, string text, string font, float pixels, RgbaColor color, RgbaColor outline, float outlineWidth, Vector2 pivotAt, float rotationZ, TextAlignment alignment, Vector2 min, Vector2 max)
    {
        if (fonts.Get(font, pixels) is not var (face, fontScale))
        {
            return;
        }

        var boxWidth = max.X - min.X;
        var laidOut = text;
        var measured = face.MeasureString(text) * fontScale;
        if (boxWidth > 0 && measured.X > boxWidth)
        {
            // Only a text too wide for its box is broken into lines; most labels fit and cost nothing more.
            laidOut = TextLayout.Wrap(text, boxWidth, s => face.MeasureString(s).X * fontScale);
            measured = face.MeasureString(laidOut) * fontScale;
        }

        var colour = ToXna(color, 1f);
        var ring = ToXna(outline, color.a);
        var ringWidth = outline.a > 0 ? outlineWidth : 0f;
        var blockTop = ((min.Y + max.Y) / 2) + (measured.Y / 2);
        if (laidOut.IndexOf('\n') < 0)
        {
            DrawLine(batch, face, fontScale, laidOut, Left(alignment, min.X, max.X, measured.X), blockTop, pivotAt, rotationZ, colour, ring, ringWidth);
            return;
        }

        // Lines are aligned one by one; the block as a whole is centred on the box.
        var lines = laidOut.Split('\n');
        var step = measured.Y / lines.Length;
        for (var i = 0; i < lines.Length; i++)
        {
            var width = face.MeasureString(lines[i]).X * fontScale;
            DrawLine(batch, face, fontScale, lines[i], Left(alignment, min.X, max.X, width), blockTop - (i * step), pivotAt, rotationZ, colour, ring, ringWidth);
        }
    }

    private static float Left(TextAlignment alignment, float minX, float maxX, float width) => alignment switch
    {
        TextAlignment.Left => minX,
        TextAlignment.Right => maxX - width,
        _ => ((minX + maxX) / 2) - (width / 2),
    };

    /// <summary>One line whose top-left corner is at (<paramref name="left"/>, <paramref name="top"/>) from the pivot, y up, turned about the pivot.</summary>
    private void DrawLine(SpriteBatch batch, SpriteFontBase face, float fontScale, string line, float left, float top, Vector2 pivotAt, float rotationZ, XnaColor colour, XnaColor ring, float ringWidth)
    {
        var origin = new XnaVector2(-left / fontScale, top / fontScale);
        var position = new XnaVector2(pivotAt.X + shift.X, screenHeight - pivotAt.Y - shift.Y);
        var rotation = -rotationZ * (MathF.PI / 180f);
        var textScale = new XnaVector2(fontScale, fontScale);
        if (ringWidth > 0)
        {
            var steps = ringWidth > 3 ? 16 : 8;
            for (var i = 0; i < steps; i++)
            {
                var angle = i * (MathF.PI * 2 / steps);
                var offset = new XnaVector2(MathF.Cos(angle) * ringWidth, MathF.Sin(angle) * ringWidth);
                face.DrawText(batch, line, position + offset, ring, rotation, origin, textScale);
            }
        }

        face.DrawText(batch, line, position, colour, rotation, origin, textScale);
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

    private void DrawQuad(SpriteBatch batch, Texture2D texture, Vector2 pivotAt, ImageGeometry g, float rotationZ, XnaColor color)
    {
        var tw = texture.Width;
        var th = texture.Height;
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

        var source = new XnaRectangle(sx0, sy0, sx1 - sx0, sy1 - sy0);
        var size = g.Size;
        var scale = new XnaVector2(size.X / source.Width, size.Y / source.Height);

        // The pivot, relative to the drawn part's top-left corner, in source pixels.
        var origin = new XnaVector2(-g.Min.X / scale.X, g.Max.Y / scale.Y);
        var position = new XnaVector2(pivotAt.X + shift.X, screenHeight - pivotAt.Y - shift.Y);
        var rotation = -rotationZ * (MathF.PI / 180f);
        batch.Draw(texture, position, source, color, rotation, origin, scale, g.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
    }

    /// <summary>A model colour as MonoGame's premultiplied one, with an extra alpha factor.</summary>
    internal static XnaColor ToXna(RgbaColor c, float alphaFactor)
    {
        var a = Math.Clamp(c.a * alphaFactor, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
