using Downdraft.Platform;

namespace Downdraft.Egg;

/// <summary>Spins its object about the world z axis without end: the egg's spin.</summary>
public sealed class TweenAutoRotate : Component
{
    private const float TURN_DEGREES = 360f;

    /// <summary>Seconds for one full turn.</summary>
    public float duration;

    /// <summary>How each turn follows the previous one.</summary>
    public LoopType loop = LoopType.Restart;
    public Ease ease = Ease.Linear;

    /// <summary>Forward turns clockwise: the angle decreases.</summary>
    public bool forward = true;
    public Tween mTweener;

    /// <summary>The spin is created paused.</summary>
    public bool pausedOnStart;

    public void pauseTween() => mTweener.TogglePause();

    public void stopTween() => mTweener.Kill();

    protected override void Awake() => mTweener = Tween.None;

    protected override void OnEnable()
    {
        mTweener = Engine.Tweens.RotateZBy(transform, forward ? -TURN_DEGREES : TURN_DEGREES, duration)
            .SetEase(ease)
            .SetLoops(-1, loop)
            .SetUpdate(independentOfTimeScale: true);
        if (pausedOnStart)
        {
            pauseTween();
        }
    }

    protected override void OnDisable() => mTweener.Kill();
}
