namespace Downdraft.Platform;

/// <summary>
/// A handle on a running tween, made by <see cref="TweenManager"/>; <c>default</c> is "no tween".
/// <para>
/// The manager reuses the tween objects behind handles (creating and finishing tweens every
/// frame must not feed the garbage collector), so a handle is a small value: the object plus
/// the id it had when this handle was made. Every reuse gives the object a new id, so a handle
/// that outlived its tween (completed and discarded, or killed) no longer matches: it reports
/// inactive, and every operation on it does nothing. Killing a stale handle is always harmless
/// and can never reach the tween that now lives in the same object.
/// </para>
/// Settings return the handle, so they chain: <c>tweens.ScaleTo(t, 1f, 0.1f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// Settings made after the first update apply from the next update on; <see cref="SetRelative"/> only before it.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int id;

    internal Tween(TweenCore core)
    {
        this.core = core;
        id = core.id;
    }

    /// <summary>No tween; what a handle field holds before anything is started.</summary>
    public static Tween None => default;

    /// <summary>Not killed and not discarded: running, paused, or complete and kept.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => Live is { paused: false, complete: false };

    public bool IsPaused => Live is { paused: true, complete: false };

    /// <summary>
    /// Past its last update. True only inside its callbacks or, with <see cref="SetAutoKill"/>
    /// false, until it is killed; a discarded tween's handle reports false, as for every stale handle.
    /// </summary>
    public bool IsComplete => Live is { complete: true };

    /// <summary>The float the tween last wrote (for a per-axis scale or a colour: the eased share of the change); 0 once it is gone.</summary>
    public float Value => Live?.value ?? 0f;

    private TweenCore? Live => core is not null && core.id == id && core.alive ? core : null;

    /// <summary>The curve of every repetition; <see cref="TweenManager.DefaultEase"/> unless set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an easing curve");
        }

        Live?.ease = ease;
        return this;
    }

    /// <summary>How many times it plays (1, the default, is once; 0 counts as once), or -1 for without end.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "a tween plays a number of times, or -1 for without end");
        }

        if (!Enum.IsDefined(loopType))
        {
            throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "not a loop type");
        }

        if (Live is { } c)
        {
            c.loops = loops == 0 ? 1 : loops;
            c.loopType = loopType;
        }

        return this;
    }

    /// <summary>Called after every update, the last one included, before the completion callback; replaces an earlier update callback.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c)
        {
            c.onUpdate = callback;
            c.onUpdateValue = null;
        }

        return this;
    }

    /// <summary>As <see cref="OnUpdate(Action)"/>, handed <see cref="Value"/>.</summary>
    public Tween OnUpdate(Action<float> callback)
    {
        if (Live is { } c)
        {
            c.onUpdateValue = callback;
            c.onUpdate = null;
        }

        return this;
    }

    /// <summary>Called once, after the update that ends the last repetition; never for a killed tween.</summary>
    public Tween OnComplete(Action callback)
    {
        Live?.onComplete = callback;
        return this;
    }

    /// <summary>With false, the tween is kept after completion (complete, still active) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        Live?.autoKill = autoKill;
        return this;
    }

    /// <summary>With true, the tween advances by real frame time, whatever the game's time scale.</summary>
    public Tween SetUpdate(bool independentOfTimeScale)
    {
        Live?.independentOfTimeScale = independentOfTimeScale;
        return this;
    }

    /// <summary>
    /// Lets the tween run on real frame time through a game pause: the menus' own animation. Real
    /// time alone is not enough, since the shaft's spinning hazards keep real time too and must stop.
    /// </summary>
    public Tween SetRunsInGamePause()
    {
        if (Live is { } c)
        {
            c.runsInGamePause = true;
            c.independentOfTimeScale = true;
        }

        return this;
    }

    /// <summary>Binds the tween to an object: it is killed when the object is destroyed.</summary>
    public Tween SetTarget(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } c)
        {
            c.binding = target;
            if (target.IsDestroyed)
            {
                Kill();
            }
        }

        return this;
    }

    /// <summary>The end value counts from the start value: end = start + given end. Only before the first update.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { started: false } c)
        {
            c.relative = relative;
        }

        return this;
    }

    public Tween Pause()
    {
        Live?.paused = true;
        return this;
    }

    public Tween Play()
    {
        Live?.paused = false;
        return this;
    }

    public Tween TogglePause()
    {
        if (Live is { } c)
        {
            c.paused = !c.paused;
        }

        return this;
    }

    /// <summary>Ends the tween where it is, without completing it: its completion callback never runs.</summary>
    public void Kill()
    {
        if (Live is { } c)
        {
            c.alive = false;
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(core, other.core) && id == other.id;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(core, id);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
}
