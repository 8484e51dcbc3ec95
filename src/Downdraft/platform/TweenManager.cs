using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// The tween layer every component animates through. A tween goes from the value its target
/// has at the tween's first update (not at its creation) to an end value over a duration of
/// game time. The engine updates all tweens once per frame, after the timed routines, in the
/// order they were made; a tween made during that pass (by another tween's callback) gets its
/// first update in the next frame. The first update already advances by that frame's time.
/// Tween objects are reused, so a frame that makes and ends tweens allocates nothing once the
/// pool has grown to the game's needs; see <see cref="Tween"/> for why handles stay safe.
/// </summary>
public sealed class TweenManager
{
    /// <summary>The curve of every tween that sets none: out-quad, the most used tween engines' convention.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Two repetitions' ends closer than this (a microsecond) count as reached, so that frame
    // times summed in floating point land on the end instead of one frame short of it.
    private const double Slack = 1e-6;

    private readonly Engine engine;
    private readonly List<TweenCore> tweens = [];
    private readonly Stack<TweenCore> pool = new();
    private int nextId;

    // Enough for a busy shaft and its HUD, made with the engine so a round never grows the pool.
    private const int ReadyTweens = 128;

    internal TweenManager(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < ReadyTweens; i++)
        {
            pool.Push(new TweenCore());
        }
    }

    internal Engine Engine => engine;

    /// <summary>Tweens not killed or discarded: running, paused, or complete and kept.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                n += t.alive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Tweens a float through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Spawn(TweenTargetKind.Accessors, duration, null);
        t.getter = getter;
        t.setter = setter;
        t.endValue = endValue;
        return new Tween(t);
    }

    /// <summary>
    /// Tweens a float that the tween holds itself, from <paramref name="from"/>; read it through
    /// <see cref="Tween.Value"/> or the update callback. Needs no closure, so making one allocates nothing.
    /// </summary>
    public Tween Value(float from, float to, float duration)
    {
        var t = Spawn(TweenTargetKind.OwnValue, duration, null);
        t.value = from;
        t.endValue = to;
        return new Tween(t);
    }

    /// <summary>Scales an object's local scale to the same value on all three axes.</summary>
    public Tween ScaleTo(Transform transform, float uniform, float duration) =>
        ScaleTo(transform, new Vector3(uniform), duration);

    /// <summary>Scales an object's local scale axis by axis.</summary>
    public Tween ScaleTo(Transform transform, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Spawn(TweenTargetKind.LocalScale, duration, transform.gameObject);
        t.transform = transform;
        t.endVector = new Vector4(scale, 0f);
        return new Tween(t);
    }

    /// <summary>Turns an object about the world z axis to <paramref name="degrees"/>.</summary>
    public Tween RotateZTo(Transform transform, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Spawn(TweenTargetKind.RotationZ, duration, transform.gameObject);
        t.transform = transform;
        t.endValue = degrees;
        return new Tween(t);
    }

    /// <summary>Adds <paramref name="degrees"/> about the world z axis to the rotation the object has at the first update.</summary>
    public Tween RotateZBy(Transform transform, float degrees, float duration) =>
        RotateZTo(transform, degrees, duration).SetRelative();

    /// <summary>Fades an image's colour alpha.</summary>
    public Tween FadeImage(Image image, float alpha, float duration) => Fade(image, TweenTargetKind.ImageAlpha, alpha, duration);

    /// <summary>Fades the alpha of the material a text is drawn with.</summary>
    public Tween FadeText(Text text, float alpha, float duration) => Fade(text, TweenTargetKind.TextMaterialAlpha, alpha, duration);

    /// <summary>Changes a sprite's material colour, all four channels.</summary>
    public Tween ColorTo(SpriteRenderer renderer, RgbaColor color, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var t = Spawn(TweenTargetKind.SpriteColor, duration, renderer.gameObject);
        t.renderer = renderer;
        t.endVector = new Vector4(color.r, color.g, color.b, color.a);
        return new Tween(t);
    }

    /// <summary>Pauses every tween that is playing now; tweens made afterwards run.</summary>
    public void PauseAll()
    {
        foreach (var t in tweens)
        {
            t.paused |= t.alive && !t.complete;
        }
    }

    /// <summary>Kills every tween without completing it.</summary>
    public void KillAll()
    {
        foreach (var t in tweens)
        {
            t.alive = false;
        }
    }

    /// <summary>Kills, without completing them, the tweens bound to <paramref name="target"/>.</summary>
    public void KillTweensOf(GameObject target)
    {
        foreach (var t in tweens)
        {
            if (t.binding == target)
            {
                t.alive = false;
            }
        }
    }

    internal void Update(float deltaTime, float unscaledDeltaTime, bool gamePaused = false)
    {
        // Tweens added by callbacks during this pass sit past the count and wait for the next frame.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.alive && !t.paused && !t.complete && (!gamePaused || t.runsInGamePause))
            {
                Advance(t, t.independentOfTimeScale ? unscaledDeltaTime : deltaTime);
            }
        }

        // Discarded tweens go back to the pool only now, so none is reused while the pass could still see it.
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.alive)
            {
                tweens[kept++] = t;
            }
            else
            {
                t.Clear();
                pool.Push(t);
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal void OnObjectDestroyed(GameObject go) => KillTweensOf(go);

    private Tween Fade(Graphic graphic, TweenTargetKind kind, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var t = Spawn(kind, duration, graphic.gameObject);
        t.graphic = graphic;
        t.endValue = alpha;
        return new Tween(t);
    }

    private TweenCore Spawn(TweenTargetKind kind, float duration, GameObject? binding)
    {
        if (!(duration >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts 0 seconds or more");
        }

        var t = pool.Count > 0 ? pool.Pop() : new TweenCore();
        t.id = ++nextId;
        t.alive = binding is not { IsDestroyed: true };
        t.started = false;
        t.paused = false;
        t.complete = false;
        t.autoKill = true;
        t.independentOfTimeScale = false;
        t.runsInGamePause = false;
        t.relative = false;
        t.duration = duration;
        t.loops = 1;
        t.loopType = LoopType.Restart;
        t.ease = DefaultEase;
        t.elapsed = 0;
        t.kind = kind;
        t.binding = binding;
        t.value = 0f;
        tweens.Add(t);
        return t;
    }

    private static void Advance(TweenCore t, float step)
    {
        var id = t.id;
        if (!t.started)
        {
            t.started = true;
            ReadStart(t);
        }

        t.elapsed += step;
        var finished = Progress(t, out var share);
        Write(t, share);
        t.complete = finished;

        // Callbacks may kill this tween; the id check also covers one that is killed and at once replaced.
        t.onUpdate?.Invoke();
        t.onUpdateValue?.Invoke(t.value);
        if (!finished || t.id != id || !t.alive)
        {
            return;
        }

        t.onComplete?.Invoke();
        if (t.id == id && t.autoKill)
        {
            t.alive = false;
        }
    }

    private static void ReadStart(TweenCore t)
    {
        switch (t.kind)
        {
            case TweenTargetKind.Accessors:
                t.startValue = t.getter!();
                break;
            case TweenTargetKind.OwnValue:
                t.startValue = t.value;
                break;
            case TweenTargetKind.RotationZ:
                t.startValue = t.transform!.rotationZ;
                break;
            case TweenTargetKind.ImageAlpha:
                t.startValue = t.graphic!.alpha;
                break;
            case TweenTargetKind.TextMaterialAlpha:
                t.startValue = t.graphic!.materialAlpha;
                break;
            case TweenTargetKind.LocalScale:
                t.startVector = new Vector4(t.transform!.localScale, 0f);
                break;
            case TweenTargetKind.SpriteColor:
                var c = t.renderer!.color;
                t.startVector = new Vector4(c.r, c.g, c.b, c.a);
                break;
        }

        // From here on the end is absolute, so that a finished tween can land on it exactly.
        if (t.IsFloatKind)
        {
            t.change = t.relative ? t.endValue : t.endValue - t.startValue;
            t.endValue = t.startValue + t.change;
        }
        else
        {
            t.changeVector = t.relative ? t.endVector : t.endVector - t.startVector;
            t.endVector = t.startVector + t.changeVector;
        }
    }

    /// <summary>The eased share of the change reached now, counting whole repetitions for incremental loops; true when the last repetition is over.</summary>
    private static bool Progress(TweenCore t, out float share)
    {
        double d = t.duration;
        double repetition;
        double within;
        bool finished;
        if (d <= 0.0)
        {
            // A repetition without length has nothing to show between its ends: all of them pass at once.
            finished = true;
            repetition = t.loops < 0 ? 0 : t.loops - 1;
            within = 1.0;
        }
        else if (t.loops > 0 && t.elapsed >= (t.loops * d) - Slack)
        {
            finished = true;
            repetition = t.loops - 1;
            within = 1.0;
        }
        else
        {
            finished = false;
            repetition = Math.Floor(t.elapsed / d);
            var into = t.elapsed - (repetition * d);
            if (d - into <= Slack)
            {
                repetition++;
                into = 0.0;
            }

            within = into / d;
        }

        var backwards = t.loopType == LoopType.Yoyo && repetition % 2.0 == 1.0;
        var eased = Easing.Evaluate(t.ease, (float)(backwards ? 1.0 - within : within));
        share = t.loopType == LoopType.Incremental ? (float)(repetition + eased) : eased;
        return finished;
    }

    private static void Write(TweenCore t, float share)
    {
        if (!t.IsFloatKind)
        {
            var v = share switch
            {
                0f => t.startVector,
                1f => t.endVector,
                _ => t.startVector + (t.changeVector * share),
            };
            t.value = share;
            if (t.kind == TweenTargetKind.LocalScale)
            {
                t.transform!.localScale = new Vector3(v.X, v.Y, v.Z);
            }
            else
            {
                t.renderer!.color = new RgbaColor(v.X, v.Y, v.Z, v.W);
            }

            return;
        }

        var value = share switch
        {
            0f => t.startValue,
            1f => t.endValue,
            _ => t.startValue + (t.change * share),
        };
        t.value = value;
        switch (t.kind)
        {
            case TweenTargetKind.Accessors:
                t.setter!(value);
                break;
            case TweenTargetKind.RotationZ:
                t.transform!.rotationZ = value;
                break;
            case TweenTargetKind.ImageAlpha:
                t.graphic!.alpha = value;
                break;
            case TweenTargetKind.TextMaterialAlpha:
                t.graphic!.materialAlpha = value;
                break;
        }
    }
}
