using Downdraft.Platform;

namespace Downdraft.Perk;

/// <summary>Blinks a UI image: five fades out from its alpha, then back to full alpha.</summary>
public sealed class TweenFlash : Component
{
    public References refs = new();

    public Tween currentTween;

    public sealed class References
    {
        public Image img = null!;
    }

    // Made per instance, so a blink costs no new delegate.
    private Action? onBlinked;

    public void playBlinkEffect()
    {
        currentTween = Engine.Tweens.FadeImage(refs.img, 0f, 0.5f)
            .SetLoops(5, LoopType.Restart)
            .SetAutoKill(false)
            .OnComplete(onBlinked ??= ResetFlash);
    }

    protected override void Awake() => onBlinked = ResetFlash;

    public void ResetFlash()
    {
        currentTween = Engine.Tweens.FadeImage(refs.img, 1f, 0.5f).SetAutoKill(false);
    }
}
