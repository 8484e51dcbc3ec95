using System.Numerics;
using Downdraft.Fx;
using Downdraft.Game;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tweens;

namespace Downdraft.Scenes;

/// <summary>
/// What makes a round feel alive without touching a rule: two parallax cloud layers behind the
/// shaft, speed lines past the egg, the parachute's sway, the hit shake and flash, and the near
/// misses' "CLOSE!" pop and whoosh. All of it lives on the world canvas, which the renderer moves
/// with the shake.
/// </summary>
internal sealed class FeelRig
{
    private const int StreakCount = 14;
    private const float StreakWidth = 8f;
    // A few sizes, each rasterized once for every round: a size of its own per streak or cloud
    // would be a new raster at every scene load, and one per respawn a new raster in a frame.
    private static readonly float[] StreakLengths = [160f, 240f, 340f];
    private static readonly float[] FarCloudScales = [0.4f, 0.5f, 0.6f];
    private static readonly float[] NearCloudScales = [0.8f, 0.95f, 1.1f];

    private const float CloudWidth = 400f;
    private const float CloudHeight = 160f;

    private readonly ParallaxLayer far;
    private readonly ParallaxLayer near;

    /// <summary>Makes the background layers; call before the shaft is made, so they are drawn behind it.</summary>
    public FeelRig(GameObject world, UiBuilder ui, float canvasWidth, EngineRandom cosmetic)
    {
        var holder = UiBuilder.Rect(world, "Parallax", 0f, 0f, canvasWidth, Canvas.ReferenceHeight);
        far = Layer(holder, ui, cosmetic, "Far", 9, FarCloudScales, 0.12f, 0.35f, 0.45f);
        near = Layer(holder, ui, cosmetic, "Near", 5, NearCloudScales, 0.3f, 0.6f, 0.55f);
    }

    public SpeedLines? Streaks { get; private set; }

    /// <summary>The speed lines; call after the shaft and before the egg, so they pass between them.</summary>
    public void BuildStreaks(GameObject world, UiBuilder ui)
    {
        var holder = UiBuilder.Rect(world, "SpeedLines", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        Streaks = holder.AddComponent<SpeedLines>();
        for (var i = 0; i < StreakCount; i++)
        {
            var line = ui.Image(holder, "Line" + (i + 1), "speed_line", 0f, 0f, StreakWidth, StreakLengths[i % StreakLengths.Length]);
            line.color = RgbaColor.White.WithAlpha(0f);
            Streaks.lines.Add(line);
        }
    }

    public void Wire(ShaftRig shaft, SpriteRenderer backdrop, EggRig egg, GameManager manager, AssetCatalog assets)
    {
        foreach (var layer in (ParallaxLayer[])[far, near])
        {
            layer.shaft = shaft.LevelParent.transform;
            layer.backdrop = backdrop;
        }

        Streaks!.scroller = shaft.Scroller;
        Streaks.chute = egg.Chute;

        egg.Chute.gameObject.AddComponent<ParachuteFlutter>();
        egg.Holder.AddComponent<HitShake>().rock = egg.Rock;

        var watcher = egg.Body.AddComponent<NearMissWatcher>();
        watcher.refs.rock = egg.Rock;
        watcher.refs.gameManager = manager;
        watcher.refs.egg = egg.Body.GetComponent<CircleCollider2D>()!;
        watcher.refs.popLabel = ClosePop(egg.Body);
        watcher.refs.whoosh = assets.HasClip("Whoosh") ? assets.Clip("Whoosh") : null;
    }

    /// <summary>A layer of clouds spread down its span, alternately left and right of the egg's column.</summary>
    private static ParallaxLayer Layer(GameObject holder, UiBuilder ui, EngineRandom cosmetic, string name, int count, float[] sizes, float fraction, float lighten, float opacity)
    {
        var go = UiBuilder.Rect(holder, name, 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var layer = go.AddComponent<ParallaxLayer>();
        layer.fraction = fraction;
        layer.lighten = lighten;
        layer.opacity = opacity;
        for (var i = 0; i < count; i++)
        {
            var scale = sizes[cosmetic.Range(0, sizes.Length)];
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * cosmetic.Range(120f, 400f);
            var y = (layer.span * ((i + 0.5f) / count)) - (layer.span / 2f) + cosmetic.Range(-60f, 60f);
            var cloud = ui.Image(go, "Cloud" + (i + 1), "cloud", x, y, CloudWidth * scale, CloudHeight * scale);
            cloud.flipX = cosmetic.value < 0.5f;
            layer.clouds.Add(cloud);
        }

        return layer;
    }

    /// <summary>The near miss's word beside the egg: it pops, then fades.</summary>
    private static GameObject ClosePop(GameObject body)
    {
        var label = UiBuilder.Label(body, "ClosePop", NearMissWatcher.POP_TEXT, 250f, 60f, 64f, 360f, active: false);
        label.color = Palette.Text;
        var pop = label.gameObject.AddComponent<TweenTextAppear>();
        pop.fromScale = 0.5f;
        pop.toScale = 1.1f;
        pop.duration = 0.7f;
        pop.ease = Ease.OutBack;
        pop.hasFadeOut = true;
        pop.text = label;
        return label.gameObject;
    }
}
