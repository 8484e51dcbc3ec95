using Downdraft.Platform;

namespace GameEventSystem;

/// <summary>A sample payload kept as a pattern for new typed events; nothing sends it.</summary>
public sealed class ExampleEventUnitDestroyed : EventManager.Event
{
    public readonly GameObject destroyedObject;

    public ExampleEventUnitDestroyed(GameObject destroyedObject)
    {
        this.destroyedObject = destroyedObject;
    }
}
