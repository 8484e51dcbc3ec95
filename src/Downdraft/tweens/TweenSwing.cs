using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>
/// An endless back-and-forth of the local z rotation between two angles, a pendulum for swinging
/// arms; it starts when enabled. Like the pong, the first pass begins <see cref="startPosition"/>
/// of the way from <see cref="start"/> to <see cref="end"/> and takes that share of the duration.
/// </summary>
public sealed class TweenSwing : Component
{
    /// <summary>Seconds of one pass from one angle to the other.</summary>
    public float duration;
    public Ease ease = Ease.InOutSine;
    public float startPosition;

    /// <summary>Angles in degrees, counter-clockwise: for an arm hanging down, positive swings it to the right.</summary>
    public float start;
    public float end;
    public Tween currentTween;

    private Action<float> onValue = null!;
    private Action onCompleted = null!;
    private Action onCompletedStartAgain = null!;

    protected override void Awake()
    {
        currentTween = Tween.None;
        onValue = apply;
        onCompleted = tweenCompleted;
        onCompletedStartAgain = tweenCompletedStartAgain;
    }

    protected override void OnEnable() =>
        currentTween = TweenLegs.First(Engine.Tweens, gameObject, currentTween, start, end, duration, startPosition, ease, onValue, onCompleted);

    protected override void OnDisable()
    {
        currentTween.Kill();
        currentTween = Tween.None;
    }

    private void tweenCompleted() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, end, start, duration, ease, onValue, onCompletedStartAgain);

    private void tweenCompletedStartAgain() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, start, end, duration, ease, onValue, onCompleted);

    private void apply(float degrees) => transform.localRotationZ = degrees;
}
