using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>
/// A one-way slide of the local x or y position from start to end that snaps back to start and
/// repeats, or runs once; it starts by itself after a delay unless told not to.
/// </summary>
public sealed class TweenSlide : Component
{
    public enum Direction
    {
        moveX = 0,
        moveY = 1,
    }

    public float duration;

    /// <summary>Delay of the automatic start; exactly 0 draws a random one from 0.2 to 1 s at every enabling.</summary>
    public float startDelay;
    public Ease ease;
    public float startPosition;
    public float start;
    public float end;
    public Direction tweenType;
    public bool autoStart = true;

    /// <summary>Stop after the first slide and its snap back.</summary>
    public bool oneShot;
    public Tween currentTween;

    private const float SNAP_SECONDS = 0.001f;

    private Action<float> onValue = null!;
    private Action onCompleted = null!;
    private Action onCompletedStartAgain = null!;

    public void startWithParams(float tweenStartPosition) =>
        currentTween = TweenLegs.First(Engine.Tweens, gameObject, currentTween, start, end, duration, tweenStartPosition, ease, onValue, onCompleted);

    /// <summary>Starts at once, whatever <see cref="autoStart"/> says.</summary>
    public void playTween() => startWithParams(startPosition);

    public void pauseTween() => currentTween.TogglePause();

    protected override void Awake()
    {
        currentTween = Tween.None;
        onValue = apply;
        onCompleted = tweenCompleted;
        onCompletedStartAgain = tweenCompletedStartAgain;
    }

    // Disabling cancels the component's delayed calls, so a start still pending then never runs.
    protected override void OnEnable()
    {
        if (autoStart)
        {
            Invoke(startDelayed, TweenLegs.StartDelay(startDelay, 1f));
        }
    }

    protected override void OnDisable()
    {
        currentTween.Kill();
        currentTween = Tween.None;
    }

    private void startDelayed() => startWithParams(startPosition);

    private void tweenCompleted() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, start, start, SNAP_SECONDS, ease, onValue, onCompletedStartAgain);

    private void tweenCompletedStartAgain()
    {
        if (!oneShot)
        {
            currentTween = TweenLegs.Run(Engine.Tweens, gameObject, start, end, duration, ease, onValue, onCompleted);
        }
    }

    private void apply(float v)
    {
        if (tweenType == Direction.moveX)
        {
            TweenLegs.SetLocalX(transform, v);
        }
        else
        {
            TweenLegs.SetLocalY(transform, v);
        }
    }
}
