/*
 * Registers two scene builders with the engine and assembles each scene from objects and
 * components in code. Register pairs an index and a name with a build method through Builder,
 * which runs that method only when Build is called. Both scenes start with the same camera and
 * canvas; the helpers then add images and texts as children and return the new component, so the
 * caller can set what the helper has no parameter for. Pictures and the beep go by names that
 * DemoAssets answers to.
 */
using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Desktop.Demo;

/// <summary>
/// The host's test card: a splash (build index 0) that moves on to a card (build index 1) showing
/// what the renderer draws (sprites through the camera, images with fills, mirroring and kept
/// aspect, outlined text) and what the input does (the panel lights while finger 0 is down, a
/// beep plays and an event is sent at each press and release).
/// </summary>
public static class DemoScenes
{
    /// <summary>Colours the window tests look for.</summary>
    public static readonly RgbaColor Background = new(0.08f, 0.10f, 0.20f);
    public static readonly RgbaColor TopBar = new(1f, 0f, 0f);
    public static readonly RgbaColor PanelUp = new(0.25f, 0.25f, 0.25f);
    /// <summary>
    /// Green rises from 0.25 to 1 while red and blue drop to 0, so a pressed and a released panel
    /// differ in every channel.
    /// </summary>
    public static readonly RgbaColor PanelDown = new(0f, 1f, 0f);

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(0, new Builder("DemoSplash", BuildSplash));
        engine.Scenes.Register(1, new Builder("Demo", BuildCard));
    }

    private static void BuildSplash(Scene scene)
    {
        AddCamera(scene);
        var canvas = AddCanvas(scene);
        AddText(canvas, "Title", "DOWNDRAFT", new Vector2(0, 120), 140, RgbaColor.White);
        AddText(canvas, "Subtitle", "host test card", new Vector2(0, -40), 64, new RgbaColor(0.7f, 0.8f, 1f));
        canvas.AddComponent<DemoSplashTimer>();
    }

    private static void BuildCard(Scene scene)
    {
        AddCamera(scene);
        var world = scene.CreateObject("World");
        var spinner = scene.CreateObject("Spinner", world);
        // The x positions 270 and 810 are a quarter and three quarters of the default width of
        // 1080, which places the two badges symmetrically.
        spinner.transform.localPosition = new Vector3(270, 1300, 0);
        spinner.AddComponent(new SpriteRenderer { sprite = new Sprite(DemoAssets.Badge, 200, 200), width = 300, height = 300 });
        spinner.AddComponent<DemoSpinner>();
        var still = scene.CreateObject("Badge", world);
        still.transform.localPosition = new Vector3(810, 1300, 0);
        // Same picture and size as the spinner, but tinted and without DemoSpinner, so it serves
        // as the unmoving one of the pair.
        still.AddComponent(new SpriteRenderer { sprite = new Sprite(DemoAssets.Badge, 200, 200), width = 300, height = 300, color = new RgbaColor(1f, 0.6f, 0.6f) });

        var canvas = AddCanvas(scene);
        // Counted from the middle of a 1920 high canvas, the top edge is at 960; taking off half
        // the bar's height of 120 puts its centre at 900.
        var top = AddImage(canvas, "TopBar", null, new Vector2(0, 960 - 60), new Vector2(1080, 120), TopBar);
        top.gameObject.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        AddText(canvas, "Title", "Downdraft test card", new Vector2(0, 960 - 60), 72, RgbaColor.White).outline = RgbaColor.Black;
        // The chained assignment above yields a colour, not the Text, so the component is looked
        // up again. The name must stay the one given to AddText.
        canvas.Find("Title")!.GetComponent<Text>()!.outlineWidth = 4;

        var bar = AddImage(canvas, "FillBar", null, new Vector2(0, 520), new Vector2(900, 60), new RgbaColor(1f, 0.8f, 0.2f));
        bar.filled = true;
        bar.fillMethod = FillMethod.Horizontal;
        // DemoFillCycle looks for an Image on its own object and rewrites fillAmount at each
        // update, so it has to sit on the bar itself.
        bar.gameObject.AddComponent<DemoFillCycle>();
        var column = AddImage(canvas, "FillColumn", null, new Vector2(-420, 100), new Vector2(60, 500), new RgbaColor(0.2f, 0.9f, 1f));
        column.filled = true;
        column.fillMethod = FillMethod.Vertical;
        // Nothing animates this one; it holds at half, beside a bar that moves.
        column.fillAmount = 0.5f;

        AddImage(canvas, "Arrow", DemoArrow(), new Vector2(0, 330), new Vector2(300, 100), RgbaColor.White);
        // The arrows are 100 high with centres 130 apart, which leaves a gap of 30 between the
        // plain and the mirrored one.
        AddImage(canvas, "ArrowMirrored", DemoArrow(), new Vector2(0, 200), new Vector2(300, 100), RgbaColor.White).flipX = true;
        var kept = AddImage(canvas, "BadgeKept", new Sprite(DemoAssets.Badge, 200, 200), new Vector2(300, 100), new Vector2(300, 150), RgbaColor.White);
        // The square badge sits in a 300 by 150 box, so with its proportions kept it can be at
        // most 150 by 150; stretched to the box, it would be twice as wide as high.
        kept.preserveAspect = true;
        var faded = AddImage(canvas, "BadgeFaded", new Sprite(DemoAssets.Badge, 200, 200), new Vector2(-150, 100), new Vector2(150, 150), RgbaColor.White);
        // The colour stays white, so the fading comes from materialAlpha alone.
        faded.materialAlpha = 0.5f;
        faded.gameObject.transform.localRotationZ = 30;

        var panel = AddImage(canvas, "TouchPanel", null, new Vector2(0, -600), new Vector2(1000, 600), PanelUp);
        var label = AddText(panel.gameObject, "Label", "press", Vector2.Zero, 96, RgbaColor.White);
        label.outline = new RgbaColor(0f, 0f, 0f, 0.8f);
        label.outlineWidth = 3;
        var touch = panel.gameObject.AddComponent<DemoTouchPanel>();
        // The label and the beep are set only after AddComponent has returned, so code that runs
        // inside that call would find them unset.
        touch.label = label;
        // BeepSeconds is also the length DemoAssets generates, so the clip's stated length and its
        // samples agree at 0.15 seconds.
        touch.beep = new AudioClip(DemoAssets.Beep, DemoAssets.BeepSeconds);
        panel.gameObject.AddComponent<AudioSource>();
    }

    /// <summary>
    /// The 300 by 100 repeats the size in the arrow's SVG and must follow it if the drawing
    /// changes.
    /// </summary>
    private static Sprite DemoArrow() => new(DemoAssets.Arrow, 300, 100);

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent(new Camera { backgroundColor = Background });
    }

    private static GameObject AddCanvas(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static Image AddImage(GameObject parent, string name, Sprite? sprite, Vector2 at, Vector2 size, RgbaColor color)
    {
        var go = parent.AddChild(name);
        go.transform.localPosition = new Vector3(at, 0);
        go.AddComponent(new RectTransform { width = size.X, height = size.Y });
        return go.AddComponent(new Image { sprite = sprite, color = color });
    }

    private static Text AddText(GameObject parent, string name, string text, Vector2 at, float size, RgbaColor color)
    {
        var go = parent.AddChild(name);
        go.transform.localPosition = new Vector3(at, 0);
        // The box height follows the font size, 72 giving 108, while the width is 1000 however
        // long the text is.
        go.AddComponent(new RectTransform { width = 1000, height = size * 1.5f });
        return go.AddComponent(new Text { text = text, fontSize = size, color = color });
    }

    /// <summary>
    /// Holds no scene state of its own, so each Build call creates its objects in whichever scene
    /// it is given.
    /// </summary>
    private sealed class Builder(string name, Action<Scene> build) : ISceneBuilder
    {
        public string Name => name;

        public void Build(Scene scene) => build(scene);
    }
}
