using System.Numerics;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tweens;

/// <summary>One out-and-back movement of a transform value each time the parachute opens, then rest.</summary>
public sealed class TweenSimpleBounce : Component
{
    public enum Direction
    {
        rotatez = 0,
        movey = 1,
        scalexy = 2,
    }

    public float duration;
    public Ease ease;

    /// <summary>Where the first leg begins between start (0) and end (1), and the share of the duration it takes.</summary>
    public float startPosition;
    public float start;
    public float end;
    public Direction tweenType;

    /// <summary>The leg that runs now.</summary>
    public Tween currentTween;

    // Made once per instance, so that starting a leg in the tween pass allocates nothing.
    private Action<float> onValue = null!;
    private Action onCompleted = null!;
    private Action onCompletedStartAgain = null!;

    public void startWithParams(float tweenStartPosition) =>
        currentTween = TweenLegs.First(Engine.Tweens, gameObject, currentTween, start, end, duration, tweenStartPosition, ease, onValue, onCompleted);

    public void doBounce() => startWithParams(startPosition);

    protected override void Awake()
    {
        // An instance copies its template's fields; its handle and callbacks must be its own.
        currentTween = Tween.None;
        onValue = apply;
        onCompleted = tweenCompleted;
        onCompletedStartAgain = tweenCompletedStartAgain;
    }

    protected override void OnEnable() => EventManager.Connect(SimpleEvent.CHUTE_OPEN, doBounce);

    protected override void Update()
    {
        if (Input.GetDebugKeyUp(Key.V))
        {
            startWithParams(startPosition);
        }
    }

    protected override void OnDisable()
    {
        EventManager.Disconnect(SimpleEvent.CHUTE_OPEN, doBounce);
        currentTween.Kill();
        currentTween = Tween.None;
    }

    private void tweenCompleted() =>
        currentTween = TweenLegs.Run(Engine.Tweens, gameObject, end, start, duration, ease, onValue, onCompletedStartAgain);

    private void tweenCompletedStartAgain()
    {
        // The bounce is over: the element rests at start.
    }

    private void apply(float v)
    {
        switch (tweenType)
        {
            case Direction.rotatez:
                transform.localRotationZ = v;
                break;
            case Direction.movey:
                TweenLegs.SetLocalY(transform, v);
                break;
            case Direction.scalexy:
                transform.localScale = new Vector3(v, v, 0f);
                break;
        }
    }
}
