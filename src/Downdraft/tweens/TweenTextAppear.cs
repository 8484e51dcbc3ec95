using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>
/// Pops a label each time its object is activated: a scale from one size to another and, when
/// asked to, a fade of the text afterwards, then the object switches itself off.
/// </summary>
public sealed class TweenTextAppear : Component
{
    public Ease ease;

    /// <summary>The tween started last: the scale, or with a fade-out the fade.</summary>
    public Tween mTweener;
    public float fromScale;
    public float toScale;

    /// <summary>Seconds of the scale tween, and the whole time from activation to switching off.</summary>
    public float duration;
    public bool hasFadeOut;

    /// <summary>The label whose material alpha is faded.</summary>
    public Text? text;

    public void pauseTween() => mTweener.TogglePause();

    public void stopTween() => mTweener.Kill();

    // Delayed calls rather than a routine, so a pop costs no new object; made per instance.
    private Action onHalfway = null!;
    private Action onEnd = null!;

    protected override void Awake()
    {
        mTweener = Tween.None;
        onHalfway = fadeOut;
        onEnd = switchOff;
    }

    protected override void OnEnable()
    {
        transform.localScale = new Vector3(fromScale);
        mTweener = Engine.Tweens.ScaleTo(transform, toScale, duration).SetEase(ease);
        if (hasFadeOut)
        {
            mTweener = Engine.Tweens.FadeText(Label, 1f, 0.001f);
            Invoke(onHalfway, duration * 0.5f);
        }
    }

    protected override void OnDisable() => mTweener.Kill();

    private Text Label => text ?? throw new InvalidOperationException($"{nameof(TweenTextAppear)} on '{gameObject.Path}' fades out but has no text to fade");

    private void fadeOut()
    {
        mTweener = Engine.Tweens.FadeText(Label, 0f, 1f);
        Invoke(onEnd, duration * 0.5f);
    }

    private void switchOff() => gameObject.SetActive(false);
}
