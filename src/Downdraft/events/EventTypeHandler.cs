namespace GameEventSystem;

/// <summary>
/// The registry of one payload type: its handlers and its queue of delayed payloads. Being generic
/// and static, each type gets its own fields, so sending one type never reaches another's handlers.
/// Only the bus touches it.
/// </summary>
internal static class EventTypeHandler<T> where T : EventManager.Event
{
    internal static OnEvent<T>? handler;

    internal static List<T>? delayedEvents;

    internal static DelayedEventProcessor? delayedEventProcessor;

    private static bool flushing;

    // Explicit, so the reset is registered before any field of this type is first touched.
    static EventTypeHandler() => EventManager.RegisterReset(Reset);

    /// <summary>Queues one payload and gives the type's flush routine, made once and kept.</summary>
    internal static DelayedEventProcessor AddDelayedEventProcessor(T data)
    {
        (delayedEvents ??= []).Add(data);
        return delayedEventProcessor ??= Flush;
    }

    private static void Flush()
    {
        if (delayedEvents is not null)
        {
            // The handler list is read afresh per payload: a type that loses its last handler
            // mid-flush drops the rest instead of calling a stale list.
            EventManager.Drain(delayedEvents, ref flushing, static data =>
            {
                var current = handler;
                current?.Invoke(data);
                return current is not null;
            });
        }
    }

    private static void Reset()
    {
        handler = null;
        delayedEvents = null;
        delayedEventProcessor = null;
        flushing = false;
    }
}
