using System.Numerics;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Perk;

/// <summary>One slot of the perk row: lights its star with a burst, and blinks when the perk starts.</summary>
public sealed class SkillPerkStar : Component
{
    public References refs = new();

    public sealed class References
    {
        public Camera camera = null!;
        public GameObject activeState = null!;
        public GameObject particleTemplate = null!;
        public GameObject particleHolder = null!;
        public TweenFlash tweenFlash = null!;
    }

    public void activate()
    {
        refs.activeState.SetActive(true);
        playParticles();
    }

    public void playParticles()
    {
        var pool = Engine.GetService<ParticlePool>();
        if (pool is null)
        {
            return;
        }

        var effect = pool.Get(refs.particleTemplate);
        // The star is a UI element, so its world position is its place on the screen.
        var world = refs.camera.ScreenToWorldPoint(refs.activeState.transform.position);
        effect.transform.localPosition = new Vector3(world.X, world.Y, 1f);
        effect.transform.localScale = new Vector3(0.66f, 0.66f, 0.66f);
        effect.transform.SetParent(refs.particleHolder.transform, worldPositionStays: true);
    }

    protected override void OnEnable()
    {
        EventManager.Connect(SimpleEvent.SKILLPERK_ACTIVATED, perkActivated);
        EventManager.Connect(SimpleEvent.SKILLPERK_DEACTIVATED, perkDeactivated);
    }

    protected override void OnDisable()
    {
        EventManager.Disconnect(SimpleEvent.SKILLPERK_ACTIVATED, perkActivated);
        EventManager.Disconnect(SimpleEvent.SKILLPERK_DEACTIVATED, perkDeactivated);
    }

    private void perkActivated() => refs.tweenFlash.playBlinkEffect();

    private void perkDeactivated()
    {
        // The stars are put out by the perk manager.
    }
}
