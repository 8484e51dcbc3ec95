namespace GameEventSystem;

/// <summary>
/// A component's simple-event handlers as one list of pairs: connected when it is enabled and
/// disconnected when it is disabled, so both directions name exactly the same pairs.
/// </summary>
public readonly struct SimpleEventBindings(params (SimpleEvent Event, OnSimpleEvent Handler)[] pairs)
{
    public void Connect()
    {
        foreach (var (simpleEvent, handler) in pairs)
        {
            EventManager.Connect(simpleEvent, handler);
        }
    }

    public void Disconnect()
    {
        foreach (var (simpleEvent, handler) in pairs)
        {
            EventManager.Disconnect(simpleEvent, handler);
        }
    }
}
