using Downdraft.Platform;
using GameEventSystem;

namespace Sound;

/// <summary>
/// Plays one clip whenever its event is sent. The clip named "Hit" stays silent from the perk's
/// start until the egg's next end of invulnerability. A handler disconnects its event when it is
/// destroyed, so the handlers of an unloaded scene leave the bus instead of piling up.
/// </summary>
public sealed class SoundEventHandler : Component
{
    public const string HIT_CLIP = "Hit";

    public References refs = new();

    public AudioClip? mAudioClip;

    public bool invincibleRock;

    private readonly List<SimpleEvent> boundEvents = [];

    public sealed class References
    {
        public AudioSource? audioSource;
    }

    public void setup(AudioClip audioClip)
    {
        refs.audioSource = gameObject.GetComponent<AudioSource>();
        mAudioClip = audioClip;
    }

    /// <summary>Connects <see cref="onEvent"/> to an event and remembers it, so destruction can disconnect it.</summary>
    public void bind(SimpleEvent simpleEvent)
    {
        EventManager.Connect(simpleEvent, onEvent);
        boundEvents.Add(simpleEvent);
    }

    public void onEvent()
    {
        var source = refs.audioSource;
        if (source is null || source.IsDestroyed || mAudioClip is null)
        {
            return;
        }

        if (mAudioClip.name == HIT_CLIP)
        {
            handleHitAudio(source);
            return;
        }

        source.PlayOneShot(mAudioClip, 1f);
    }

    protected override void OnEnable()
    {
        EventManager.Connect(SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated);
        EventManager.Connect(SimpleEvent.INVINCIBLE_MODE_OFF, onPerkDeActivated);
    }

    protected override void OnDisable()
    {
        EventManager.Disconnect(SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated);
        EventManager.Disconnect(SimpleEvent.INVINCIBLE_MODE_OFF, onPerkDeActivated);
    }

    protected override void OnDestroy()
    {
        foreach (var e in boundEvents)
        {
            EventManager.Disconnect(e, onEvent);
        }

        boundEvents.Clear();
    }

    private void handleHitAudio(AudioSource source)
    {
        if (!invincibleRock)
        {
            source.PlayOneShot(mAudioClip!, 1f);
        }
    }

    private void onPerkActivated() => invincibleRock = true;

    private void onPerkDeActivated() => invincibleRock = false;
}
