using System.Numerics;

namespace Downdraft.Platform;

/// <summary>
/// The state of one tween. The manager owns these and reuses them; callers only ever hold a
/// <see cref="Tween"/> handle, which names a core together with the id it had when handed out.
/// </summary>
internal sealed class TweenCore
{
    public int id;
    public bool alive;
    public bool started;
    public bool paused;
    public bool complete;
    public bool autoKill;
    public bool independentOfTimeScale;
    public bool runsInGamePause;
    public bool relative;

    public float duration;
    public int loops;
    public LoopType loopType;
    public Ease ease;

    /// <summary>Time advanced since the first update, over all repetitions.</summary>
    public double elapsed;

    public TweenTargetKind kind;
    public Func<float>? getter;
    public Action<float>? setter;
    public Transform? transform;
    public Graphic? graphic;
    public SpriteRenderer? renderer;
    public GameObject? binding;

    // Float kinds use the scalars, scale and colour the vectors (x, y, z, w = r, g, b, a).
    public float startValue;
    public float endValue;
    public float change;
    public Vector4 startVector;
    public Vector4 endVector;
    public Vector4 changeVector;

    /// <summary>The last value written; for vector kinds the eased share of the change.</summary>
    public float value;

    public Action? onUpdate;
    public Action<float>? onUpdateValue;
    public Action? onComplete;

    public bool IsFloatKind => kind is not (TweenTargetKind.LocalScale or TweenTargetKind.SpriteColor);

    public void Clear()
    {
        alive = false;
        getter = null;
        setter = null;
        transform = null;
        graphic = null;
        renderer = null;
        binding = null;
        onUpdate = null;
        onUpdateValue = null;
        onComplete = null;
    }
}
