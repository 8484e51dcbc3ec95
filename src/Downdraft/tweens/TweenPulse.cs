using System.Numerics;
using Downdraft.Platform;

namespace Downdraft.Tweens;

/// <summary>Breathes an element's scale back and forth for as long as it is enabled: calls to action.</summary>
public sealed class TweenPulse : Component
{
    public float fromScale = 1f;
    public float toScale = 1.08f;
    public float duration = 0.9f;
    public Ease ease = Ease.InOutSine;

    private Tween pulse;

    protected override void OnEnable()
    {
        transform.localScale = new Vector3(fromScale, fromScale, 1f);
        pulse = Engine.Tweens.ScaleTo(transform, new Vector3(toScale, toScale, 1f), duration).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => pulse.Kill();
}
