using Downdraft.Platform;

namespace Downdraft.Egg;

/// <summary>
/// Shows or hides the parachute by scaling its object between 0 and 1, and remembers whether it
/// counts as open. Every scale tween runs alongside any still running: the one started last is
/// updated last in each frame, so it decides the final scale.
/// </summary>
public sealed class TweenParachuteScale : Component
{
    private const float SWITCH_SECONDS = 0.1f;
    private const float HIDE_ON_ENABLE_SECONDS = 0.01f;

    // Authored like the other tween components; the parachute's own timings are fixed.
    public float duration;
    public LoopType loop = LoopType.Restart;
    public Ease ease = Ease.Linear;
    public bool forward = true;

    /// <summary>The last scale tween started.</summary>
    public Tween mTweener;

    /// <summary>Whether the parachute counts as open.</summary>
    public bool mOpen = true;

    public void openChute()
    {
        scaleTo(1f, SWITCH_SECONDS);
        mOpen = true;
    }

    public void closeChute()
    {
        scaleTo(0f, SWITCH_SECONDS);
        mOpen = false;
    }

    public void pauseTween()
    {
        if (mOpen)
        {
            closeChute();
        }
        else
        {
            openChute();
        }
    }

    public bool isChuteOpen() => mOpen;

    public void stopTween() => mTweener.Kill();

    protected override void Awake() => mTweener = Tween.None;

    // A freshly enabled parachute is invisible while it still counts as open; the first toggle closes it.
    protected override void OnEnable() => scaleTo(0f, HIDE_ON_ENABLE_SECONDS);

    protected override void Update()
    {
        if (Input.GetDebugKeyUp(Key.Z))
        {
            scaleTo(1f, SWITCH_SECONDS);
        }

        if (Input.GetDebugKeyUp(Key.X))
        {
            scaleTo(0f, SWITCH_SECONDS);
        }
    }

    protected override void OnDisable() => mTweener.Kill();

    // The library's default curve, no loops, and nothing running is stopped.
    private void scaleTo(float scale, float seconds) => mTweener = Engine.Tweens.ScaleTo(transform, scale, seconds);
}
