using System.Collections;
using System.Globalization;
using System.Numerics;
using Downdraft.Platform;
using Downdraft.Score;
using GameEventSystem;

namespace Downdraft.Tweens;

/// <summary>
/// The banner announcing a new level: it pops up from nothing with "LEVEL " and the number, then,
/// after a delay, slides sideways in two passes; two seconds after the level change its label is
/// cleared and moved out of the way.
/// </summary>
public sealed class TweenNewLevel : Component
{
    public References refs = new();

    /// <summary>Seconds of one full slide from <see cref="start"/> to <see cref="end"/>.</summary>
    public float duration;

    /// <summary>Seconds from the level change to the first slide.</summary>
    public float startDelay;
    public Ease ease;

    /// <summary>Easing of the pop-up scale.</summary>
    public Ease fadeEase;

    /// <summary>Share (0..1) of the way from start to end where the first slide begins; it also scales its duration.</summary>
    public float startPosition;
    public Tween currentTween;
    public Tween effectTween;

    /// <summary>Local x of the banner at the beginning and the end of a slide.</summary>
    public float start;
    public float end;

    private const float SNAP_SECONDS = 0.001f;
    private static readonly Vector3 LabelAway = new(0f, -720f, 0f);

    private Action<float> onValue = null!;
    private Action onCompleted = null!;
    private Action onCompletedStartAgain = null!;
    private Action onStartDelayed = null!;
    private Vector3 labelPlace;

    /// <summary>The first slide: from <paramref name="tweenStartPosition"/> of the way, over that share of the duration.</summary>
    public void startWithParams(float tweenStartPosition)
    {
        currentTween.Kill();
        var from = start + ((end - start) * Math.Clamp(tweenStartPosition, 0f, 1f));
        currentTween = Engine.Tweens.Value(from, end, duration * tweenStartPosition).SetEase(ease).OnUpdate(onValue).OnComplete(onCompleted);
    }

    protected override void Awake()
    {
        currentTween = Tween.None;
        effectTween = Tween.None;
        onValue = setX;
        onCompleted = tweenCompleted;
        onCompletedStartAgain = tweenCompletedStartAgain;
        onStartDelayed = startDelayed;
    }

    protected override void OnEnable() => EventManager.Connect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, progressionLevelCompleted);

    protected override void OnDisable()
    {
        // The slide stops where it is; the pop-up is left to finish.
        currentTween.Kill();
        currentTween = Tween.None;
        EventManager.Disconnect(SimpleEvent.PROGRESSION_LEVEL_COMPLETED, progressionLevelCompleted);
    }

    // The label's place as authored, to put it back at every level change after the last one moved it away.
    protected override void Start()
    {
        refs.newLevelLabel.text = "";
        labelPlace = refs.textLabelObjet.transform.localPosition;
    }

    private void progressionLevelCompleted()
    {
        transform.localScale = Vector3.Zero;
        effectTween = Engine.Tweens.ScaleTo(transform, 1f, 1f).SetEase(fadeEase);
        refs.textLabelObjet.transform.localPosition = labelPlace;
        refs.textLabelObjet.SetActive(true);
        refs.newLevelLabel.text = "LEVEL " + refs.progression.getCurrentLevel().ToString(CultureInfo.InvariantCulture);
        Invoke(onStartDelayed, startDelay);
        StartCoroutine(resetPosition());
    }

    private void startDelayed() => startWithParams(startPosition);

    // Back to the start within one update, then the second, full slide.
    private void tweenCompleted() =>
        currentTween = Engine.Tweens.Value(start, start, SNAP_SECONDS).SetEase(ease).OnUpdate(onValue).OnComplete(onCompletedStartAgain);

    private void tweenCompletedStartAgain() =>
        currentTween = Engine.Tweens.Value(start, end, duration).SetEase(ease).OnUpdate(onValue);

    private IEnumerator resetPosition()
    {
        yield return new WaitForSeconds(2f);
        refs.newLevelLabel.text = "";
        refs.textLabelObjet.transform.localPosition = LabelAway;
    }

    private void setX(float x)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(x, p.Y, p.Z);
    }

    public sealed class References
    {
        public Progression progression = null!;

        /// <summary>The label's object: switched on at each level change, moved away two seconds later.</summary>
        public GameObject textLabelObjet = null!;
        public Text newLevelLabel = null!;
    }
}
