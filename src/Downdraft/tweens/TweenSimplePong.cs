using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>An endless back-and-forth of the local x position that starts by itself a while after enabling.</summary>
public sealed class TweenSimplePong : Component
{
    public enum Direction
    {
        moveX = 0,
    }

    public float duration;

    /// <summary>Delay of the automatic start; exactly 0 draws a random one from 0.2 to 2 s at every enabling.</summary>
    public float startDelay;
    public Ease ease;
    public float startPosition;
    public float start;
    public float end;
    public Direction tweenType;
    public Tween currentTween;

    private Action<float> onValue = null!;
    private Action onCompleted = null!;
    private Action onCompletedStartAgain = null!;

    public void startWithParams(float tweenStartPosition) =>
        currentTween = TweenLegs.First(Engine.Tweens, gameObject, currentTween, start, end, duration, tweenStartPosition, ease, onValue, onCompleted);

    protected override void Awake()
    {
        currentTween = Tween.None;
        onValue = apply;
        onCompleted = tweenCompleted;
        onCompletedStartAgain = tweenCompletedStartAgain;
    }

    // Disabling cancels the component's delayed calls, so a start still pending then never runs.
    protected override void OnEnable() => Invoke(startDelayed, TweenLegs.StartDelay(startDelay, 2f));

    protected override void OnDisable()
    {
        currentTween.Kill();
        currentTween = Tween.None;
    }

    private void startDelayed() => startWithParams(startPosition);

    private void tweenCompleted() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, end, start, duration, ease, onValue, onCompletedStartAgain);

    private void tweenCompletedStartAgain() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, start, end, duration, ease, onValue, onCompleted);

    private void apply(float v) => TweenLegs.SetLocalX(transform, v);
}
