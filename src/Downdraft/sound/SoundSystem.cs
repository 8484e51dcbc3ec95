/*
 * Works once, in Awake: each clone copies its clip and event from its entry and then answers the
 * event bus by itself, so later changes to soundConfigurations have no effect.
 */
using Downdraft.Platform;

namespace Sound;

/// <summary>Makes one handler per enabled binding when the scene is created, each playing its clip on its event.</summary>
public sealed class SoundSystem : Component
{
    public References refs = new();

    public SoundConfig[] soundConfigurations = [];

    public sealed class References
    {
        public GameObject soundEventHandlerTemplate = null!;
    }

    protected override void Awake()
    {
        Log.Info("awake sounds");
        foreach (var config in soundConfigurations)
        {
            if (!config.enabled)
            {
                continue;
            }

            var handlerObject = Engine.Instantiate(refs.soundEventHandlerTemplate, null, worldPositionStays: false);
            handlerObject.SetParent(gameObject, worldPositionStays: true);
            var handler = handlerObject.GetComponent<SoundEventHandler>()!;
            // An enabled entry without a clip still gets a handler, whose onEvent then returns
            // before playing anything.
            handler.setup(config.audioClip!);
            handler.bind(config.simpleEvent);
        }
    }
}
