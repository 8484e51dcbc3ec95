using SkiaSharp;

namespace Downdraft.ContentTool.Splash;

/// <summary>
/// Paints the splash at any moment: the egg drifts down on its parachute into the centre of a
/// deep blue sky, slowing as it comes, and the title pops in below it letter by letter.
/// Drawn on a 540x960 design canvas and scaled to the clip's size.
/// </summary>
public sealed class SplashPainter : IDisposable
{
    public const float DesignWidth = 540;
    public const float DesignHeight = 960;
    public const string Title = "DOWNDRAFT";

    // The timeline, in seconds: all of it within 1.2 s, since the menu waits for the clip's end
    // and a second more; that last second holds the finished picture.
    private const double FallTime = 0.7;
    private const double TitleStart = 0.45;
    private const double LetterStagger = 0.035;
    private const double LetterPop = 0.25;
    private const double ShineStart = 0.95;
    private const double ShineTime = 0.25;

    // It starts with only its shell peeking in at the top, so the first frame already shows it.
    private const float EggStartY = -30;
    private const float EggRestY = 430;
    private const float EggScale = 1.25f;
    private const float TitleTop = 640;
    private const float LetterUnit = 7.1f;

    private static readonly SKColor SkyTop = new(0x0A, 0x3A, 0x7A);
    private static readonly SKColor SkyMiddle = new(0x1F, 0x78, 0xC8);
    private static readonly SKColor SkyBottom = new(0x49, 0xB6, 0xF0);
    private static readonly SKColor Ink = new(0x0B, 0x2A, 0x5B);
    private static readonly SKColor Canopy = new(0xFF, 0x5A, 0x4E);
    private static readonly SKColor CanopyLight = new(0xFF, 0xF3, 0xE0);
    private static readonly SKColor CanopyEdge = new(0x8E, 0x2A, 0x22);
    private static readonly SKColor Shell = new(0xF4, 0xE6, 0xC8);
    private static readonly SKColor ShellEdge = new(0x7A, 0x5A, 0x33);

    private readonly float scale;
    private readonly IReadOnlyList<SKPath> letters;
    private readonly SKPath titleOutline;
    private readonly SKPath egg;
    private readonly SKPath canopy;
    private readonly IReadOnlyList<Cloud> clouds;
    private readonly IReadOnlyList<SKPath> cloudShapes;

    public SplashPainter(int width, int height)
    {
        scale = Math.Min(width / DesignWidth, height / DesignHeight);
        letters = new BlockLetters().Layout(Title, LetterUnit, DesignWidth / 2, TitleTop);
        using (var outline = new SKPathBuilder())
        {
            foreach (SKPath letter in letters)
            {
                outline.AddPath(letter, SKPathAddMode.Append);
            }

            titleOutline = outline.Detach();
        }
        egg = EggShape();
        canopy = CanopyShape();
        // Placed by hand, clear of the title's band.
        clouds =
        [
            new Cloud(90, 70, 40, 70), new Cloud(440, 160, 50, 80), new Cloud(110, 330, 34, 60), new Cloud(470, 440, 38, 60),
            new Cloud(75, 545, 46, 75), new Cloud(420, 820, 56, 85), new Cloud(130, 905, 40, 65),
        ];
        cloudShapes = clouds.Select(c => CloudShape(c.Size)).ToList();
    }

    public void Paint(SKCanvas canvas, double t)
    {
        canvas.Save();
        canvas.Scale(scale);
        double fall = Easing.OutCubic(t / FallTime);
        PaintSky(canvas);
        PaintFallingEgg(canvas, t, fall);
        PaintTitle(canvas, t);
        canvas.Restore();
    }

    public void Dispose()
    {
        foreach (SKPath letter in letters)
        {
            letter.Dispose();
        }

        foreach (SKPath cloud in cloudShapes)
        {
            cloud.Dispose();
        }

        titleOutline.Dispose();
        egg.Dispose();
        canopy.Dispose();
    }

    // The sky holds still: in a lossless clip every moving pixel costs, so the motion is kept
    // to the egg and the title.
    private void PaintSky(SKCanvas canvas)
    {
        using var sky = new SKPaint();
        sky.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(0, DesignHeight), [SkyTop, SkyMiddle, SkyBottom], [0, 0.55f, 1], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, DesignWidth, DesignHeight, sky);
        using var puff = new SKPaint { IsAntialias = true };
        for (int i = 0; i < clouds.Count; i++)
        {
            Cloud cloud = clouds[i];
            puff.Color = SKColors.White.WithAlpha(cloud.Alpha);
            canvas.Save();
            canvas.Translate(cloud.X, cloud.Y);
            canvas.DrawPath(cloudShapes[i], puff);
            canvas.Restore();
        }
    }

    // Wind rushing up past the egg while it still falls fast, fading as it slows.
    private static void PaintWind(SKCanvas canvas, double t, double fall)
    {
        byte alpha = (byte)(110 * (1 - fall));
        if (alpha == 0)
        {
            return;
        }

        using var line = new SKPaint { IsAntialias = true, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = SKColors.White.WithAlpha(alpha) };
        (float X, float Phase)[] lines = [(-105, 0), (-62, 0.45f), (62, 0.2f), (105, 0.7f)];
        const float Window = 320;
        foreach (var (x, phase) in lines)
        {
            float y = 60 - (float)((t * 2.2 + phase) % 1.0) * Window;
            canvas.DrawLine(x, y, x, y + 55, line);
        }
    }

    private void PaintFallingEgg(SKCanvas canvas, double t, double fall)
    {
        // The drift and swing die away as the egg lands, and then it hangs still: in a lossless
        // clip every moving pixel costs, so the title gets the motion to itself.
        float y = (float)(EggStartY + (EggRestY - EggStartY) * fall);
        float x = (float)(DesignWidth / 2 + 14 * Math.Sin(2 * Math.PI * 0.35 * t + 0.5) * (1 - fall));
        float swing = (float)(10 * Math.Sin(2 * Math.PI * 0.7 * t) * (1 - fall));
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(EggScale);
        PaintWind(canvas, t, fall);
        // The egg hangs from the canopy, so it swings about it like a pendulum.
        canvas.RotateDegrees(swing, 0, -180);
        PaintChute(canvas);
        PaintEgg(canvas);
        canvas.Restore();
    }

    private void PaintChute(SKCanvas canvas)
    {
        using var cord = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.White.WithAlpha(220) };
        (float, float)[] anchors = [(-30, -30), (-12, -50), (12, -50), (30, -30)];
        (float, float)[] hems = [(-80, -138), (-27, -135), (27, -135), (80, -138)];
        for (int i = 0; i < anchors.Length; i++)
        {
            canvas.DrawLine(anchors[i].Item1, anchors[i].Item2, hems[i].Item1, hems[i].Item2, cord);
        }

        canvas.Save();
        canvas.ClipPath(canopy, SKClipOperation.Intersect, antialias: true);
        using var cloth = new SKPaint { IsAntialias = true };
        const int Gores = 6;
        for (int i = 0; i < Gores; i++)
        {
            cloth.Color = i % 2 == 0 ? Canopy : CanopyLight;
            float left = -120 + 240f * i / Gores;
            float right = -120 + 240f * (i + 1) / Gores;
            using var builder = new SKPathBuilder();
            builder.AddPoly([new SKPoint(0, -110), new SKPoint(left, -250), new SKPoint(right, -250)], close: true);
            using SKPath gore = builder.Detach();
            canvas.DrawPath(gore, cloth);
        }
        canvas.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round, Color = CanopyEdge };
        canvas.DrawPath(canopy, edge);
    }

    private void PaintEgg(SKCanvas canvas)
    {
        // Flat cartoon shading (a shadow crescent and a highlight) rather than a gradient: it reads
        // the same and compresses far better.
        using var shell = new SKPaint { IsAntialias = true, Color = Shell };
        canvas.DrawPath(egg, shell);
        canvas.Save();
        canvas.ClipPath(egg, SKClipOperation.Intersect, antialias: true);
        shell.Color = new SKColor(0xE2, 0xCC, 0xA2);
        canvas.DrawCircle(14, 18, 52, shell);
        shell.Color = Shell;
        canvas.DrawCircle(4, 6, 52, shell);
        canvas.Restore();
        shell.Color = new SKColor(0xFF, 0xFD, 0xF6);
        canvas.DrawOval(-18, -30, 9, 14, shell);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = ShellEdge };
        canvas.DrawPath(egg, outline);

        using var face = new SKPaint { IsAntialias = true, Color = new SKColor(0x3B, 0x2A, 0x1A) };
        canvas.DrawOval(-14, -2, 5.5f, 8, face);
        canvas.DrawOval(14, -2, 5.5f, 8, face);
        face.Color = SKColors.White;
        canvas.DrawCircle(-12, -5, 2, face);
        canvas.DrawCircle(16, -5, 2, face);
        face.Color = new SKColor(0xFF, 0x8A, 0x8A, 0x90);
        canvas.DrawOval(-25, 11, 7, 4, face);
        canvas.DrawOval(25, 11, 7, 4, face);
        using var smile = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 3,
            StrokeCap = SKStrokeCap.Round,
            Color = new SKColor(0x3B, 0x2A, 0x1A),
        };
        canvas.DrawArc(new SKRect(-8, 4, 8, 16), 20, 140, false, smile);
    }

    private void PaintTitle(SKCanvas canvas, double t)
    {
        using var shadow = new SKPaint { IsAntialias = true };
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true };
        fill.Shader = SKShader.CreateLinearGradient(
            new SKPoint(0, TitleTop), new SKPoint(0, TitleTop + BlockLetters.Height * LetterUnit),
            [new SKColor(0xFF, 0xF4, 0xB0), new SKColor(0xFF, 0xB6, 0x27)], [0, 1], SKShaderTileMode.Clamp);
        for (int i = 0; i < letters.Count; i++)
        {
            double progress = Easing.Progress(t, TitleStart + i * LetterStagger, LetterPop);
            if (progress <= 0)
            {
                continue;
            }

            byte alpha = (byte)(255 * Easing.Clamp01(progress * 3));
            SKRect bounds = letters[i].Bounds;
            canvas.Save();
            canvas.Scale((float)Easing.OutBack(progress), (float)Easing.OutBack(progress), bounds.MidX, bounds.MidY);
            canvas.Save();
            canvas.Translate(0, 6);
            shadow.Color = new SKColor(0x06, 0x21, 0x4A, (byte)(alpha * 0.5));
            canvas.DrawPath(letters[i], shadow);
            canvas.Restore();
            stroke.Color = Ink.WithAlpha(alpha);
            canvas.DrawPath(letters[i], stroke);
            fill.Color = SKColors.White.WithAlpha(alpha);
            canvas.DrawPath(letters[i], fill);
            canvas.Restore();
        }
        PaintShine(canvas, t);
    }

    // A glint sweeps across the finished title.
    private void PaintShine(SKCanvas canvas, double t)
    {
        double progress = Easing.Progress(t, ShineStart, ShineTime);
        if (progress <= 0 || progress >= 1)
        {
            return;
        }

        float x = (float)(-60 + (DesignWidth + 120) * Easing.InOutSine(progress));
        const float Top = TitleTop - 10;
        const float Bottom = TitleTop + BlockLetters.Height * LetterUnit + 10;
        canvas.Save();
        canvas.ClipPath(titleOutline, SKClipOperation.Intersect, antialias: true);
        using var band = new SKPathBuilder();
        band.AddPoly([new SKPoint(x, Top), new SKPoint(x + 26, Top), new SKPoint(x + 2, Bottom), new SKPoint(x - 24, Bottom)], close: true);
        using SKPath glint = band.Detach();
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(150) };
        canvas.DrawPath(glint, paint);
        canvas.Restore();
    }

    // Wider at the bottom than at the top, as an egg is.
    private static SKPath EggShape()
    {
        const int Points = 96;
        const float HalfWidth = 42;
        const float HalfHeight = 54;
        var outline = new SKPoint[Points];
        for (int i = 0; i < Points; i++)
        {
            double a = 2 * Math.PI * i / Points;
            double down = -Math.Cos(a);
            outline[i] = new SKPoint((float)(Math.Sin(a) * HalfWidth * (1 + 0.12 * down)), (float)(down * HalfHeight));
        }
        using var builder = new SKPathBuilder();
        builder.AddPoly(outline, close: true);
        return builder.Detach();
    }

    private static SKPath CloudShape(float size)
    {
        // One path, so the overlapping puffs fill once and the cloud has an even tint.
        using var cloud = new SKPathBuilder();
        cloud.AddOval(new SKRect(-1.6f * size, -0.55f * size, 1.6f * size, 0.55f * size), SKPathDirection.Clockwise);
        cloud.AddCircle(-0.55f * size, -0.2f * size, 0.5f * size, SKPathDirection.Clockwise);
        cloud.AddCircle(0.3f * size, -0.35f * size, 0.65f * size, SKPathDirection.Clockwise);
        return cloud.Detach();
    }

    private static SKPath CanopyShape()
    {
        using var path = new SKPathBuilder();
        path.MoveTo(-80, -138);
        path.CubicTo(-80, -200, -45, -228, 0, -228);
        path.CubicTo(45, -228, 80, -200, 80, -138);
        // The hem arches up between the cords.
        float[] hem = [80, 27, -27, -80];
        for (int i = 1; i < hem.Length; i++)
        {
            path.QuadTo((hem[i - 1] + hem[i]) / 2, -150, hem[i], i == hem.Length - 1 ? -138 : -135);
        }

        path.Close();
        return path.Detach();
    }

    private readonly record struct Cloud(float X, float Y, float Size, byte Alpha);

}
