using Downdraft.Platform;

namespace GameEventSystem;

/// <summary>A block asks for its shaft block to be removed from the shaft and destroyed.</summary>
public sealed class EventDestroyBall : EventManager.Event
{
    public readonly GameObject destroyedObject;

    public EventDestroyBall(GameObject destroyedObject)
    {
        this.destroyedObject = destroyedObject;
    }
}
