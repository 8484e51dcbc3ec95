using Downdraft.Platform;

namespace GameEventSystem;

/// <summary>
/// The game's one publish/subscribe channel: simple events without data, and typed events that carry
/// a payload. It is static on purpose: one registry for the whole process, reachable without a
/// reference, and it outlives the game scene, which is reloaded for every round.
/// Delivery is synchronous and re-entrant, on the main thread only; there are no locks.
/// Handler lists are multicast delegates: immutable values, so a send walks exactly the list it
/// started with while handlers connect or disconnect, and invoking one allocates nothing. Delegate
/// equality (same receiver, same method) is what lets a component disconnect with a freshly built
/// handler, and <see cref="Delegate.Remove"/> takes out the last equal entry.
/// </summary>
public static class EventManager
{
    /// <summary>Every payload type of a typed event implements this.</summary>
    public interface Event
    {
    }

    private static OnSimpleEventAll? onSimpleEventAll;

    // An event has an entry only while it has handlers.
    private static readonly Dictionary<SimpleEvent, OnSimpleEvent> simpleEventMap = [];

    private static readonly List<SimpleEvent> delayedSimpleEvents = [];

    // Kept in the order the types were first queued since the last flush; each routine at most once.
    private static readonly List<DelayedEventProcessor> delayedEventProcessors = [];

    // One reset per payload type ever used, so tests can clear every type's registry.
    private static readonly List<Action> typedResets = [];

    private static bool flushingSimpleEvents;

    /// <summary>Called at each simple send before any handler runs; the host writes its trace through it.</summary>
    internal static Action<SimpleEvent>? SendObserver;

    public static void Connect(SimpleEvent simpleEvent, OnSimpleEvent handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        simpleEventMap.TryGetValue(simpleEvent, out var list);
        simpleEventMap[simpleEvent] = list + handler;
    }

    public static void Disconnect(SimpleEvent simpleEvent, OnSimpleEvent handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!simpleEventMap.TryGetValue(simpleEvent, out var list))
        {
            Log.Error("trying to disconnect from nonexistent simple event " + simpleEvent);
            return;
        }

        var rest = list - handler;
        if (rest is null)
        {
            simpleEventMap.Remove(simpleEvent);
        }
        else
        {
            simpleEventMap[simpleEvent] = rest;
        }
    }

    public static void Send(SimpleEvent simpleEvent)
    {
        SendObserver?.Invoke(simpleEvent);
        if (simpleEventMap.TryGetValue(simpleEvent, out var handlers))
        {
            handlers();
        }

        // Read only now: an all-events handler connected by one of the handlers above hears this send.
        onSimpleEventAll?.Invoke(simpleEvent);
    }

    public static void SendDelayed(SimpleEvent simpleEvent) => delayedSimpleEvents.Add(simpleEvent);

    public static void ConnectAll(OnSimpleEventAll onSimpleEvent)
    {
        ArgumentNullException.ThrowIfNull(onSimpleEvent);
        onSimpleEventAll += onSimpleEvent;
    }

    public static void DisconnectAll(OnSimpleEventAll onSimpleEvent)
    {
        ArgumentNullException.ThrowIfNull(onSimpleEvent);
        onSimpleEventAll -= onSimpleEvent;
    }

    public static void Connect<T>(OnEvent<T> handler) where T : Event
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = EventTypeHandler<T>.handler;
        foreach (var entry in Delegate.EnumerateInvocationList(list))
        {
            if (entry.Equals(handler))
            {
                Log.Warning("Delegate " + HandlerName(handler) + " for event " + typeof(T).Name + " already connected to EventManager!");
            }
        }

        // A duplicate is still added: it is warned about, not refused.
        EventTypeHandler<T>.handler = list + handler;
    }

    public static void Disconnect<T>(OnEvent<T> handler) where T : Event
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = EventTypeHandler<T>.handler;
        if (!Contains(list, handler))
        {
            Log.Warning("Trying to remove delegate " + HandlerName(handler) + " for event " + typeof(T).Name + " which was not connected to EventManager!");
            return;
        }

        EventTypeHandler<T>.handler = list - handler;
    }

    public static void Send<T>(T data) where T : Event => EventTypeHandler<T>.handler?.Invoke(data);

    public static void SendDelayed<T>(T data) where T : Event
    {
        var routine = EventTypeHandler<T>.AddDelayedEventProcessor(data);
        if (!delayedEventProcessors.Contains(routine))
        {
            delayedEventProcessors.Add(routine);
        }
    }

    /// <summary>
    /// Delivers every queued typed payload, type by type in the order the types were first queued,
    /// each type's payloads in queue order to the handlers connected now; then the queued simple
    /// events, in queue order, to their handlers and the all-events handlers, and empties that queue.
    /// Nothing in the game queues simple events today; flushing them here keeps a delayed simple
    /// send from vanishing silently.
    /// </summary>
    public static void FlushDelayedEvents()
    {
        if (delayedEventProcessors.Count > 0)
        {
            RunDelayedEventProcessors();
        }

        Drain(delayedSimpleEvents, ref flushingSimpleEvents, static simpleEvent =>
        {
            Send(simpleEvent);
            return true;
        });
    }

    private static void RunDelayedEventProcessors()
    {
        // Walk a snapshot: a handler may queue a payload of a type that was not waiting yet, and
        // that type then waits for the next flush instead of changing the walk under our feet.
        var snapshot = delayedEventProcessors.ToArray();
        delayedEventProcessors.Clear();
        var completed = false;
        try
        {
            foreach (var routine in snapshot)
            {
                routine();
            }

            completed = true;
        }
        finally
        {
            if (!completed)
            {
                // A handler threw: the types of this flush stay waiting, ahead of any queued meanwhile.
                for (var i = snapshot.Length - 1; i >= 0; i--)
                {
                    delayedEventProcessors.Remove(snapshot[i]);
                    delayedEventProcessors.Insert(0, snapshot[i]);
                }
            }
        }
    }

    /// <summary>
    /// Delivers a queue front to back, reading its length before each item so that items queued by
    /// the handlers are delivered in the same pass, then empties it. <paramref name="deliver"/>
    /// returning false drops the rest. A nested drain of the same queue does nothing: the outer pass
    /// picks up whatever was added. When a handler throws, what was fully delivered is gone and the
    /// rest stays queued.
    /// </summary>
    internal static void Drain<TItem>(List<TItem> queue, ref bool draining, Func<TItem, bool> deliver)
    {
        if (draining)
        {
            return;
        }

        draining = true;
        var delivered = 0;
        var completed = false;
        try
        {
            while (delivered < queue.Count && deliver(queue[delivered]))
            {
                delivered++;
            }

            completed = true;
        }
        finally
        {
            draining = false;
            if (completed)
            {
                queue.Clear();
            }
            else
            {
                queue.RemoveRange(0, delivered);
            }
        }
    }

    /// <summary>The text that names a handler in the log: receiver type and method.</summary>
    internal static string HandlerName(Delegate handler) =>
        handler.Target is null ? handler.Method.Name : handler.Target.GetType().Name + "." + handler.Method.Name;

    internal static void RegisterReset(Action reset) => typedResets.Add(reset);

    /// <summary>Clears every registry, queue and observer; only tests call it.</summary>
    internal static void ResetForTests()
    {
        onSimpleEventAll = null;
        simpleEventMap.Clear();
        delayedSimpleEvents.Clear();
        delayedEventProcessors.Clear();
        flushingSimpleEvents = false;
        SendObserver = null;
        foreach (var reset in typedResets)
        {
            reset();
        }
    }

    /// <summary>The number of handlers connected for one simple event (duplicates counted).</summary>
    internal static int HandlerCount(SimpleEvent simpleEvent) =>
        simpleEventMap.TryGetValue(simpleEvent, out var list) ? Count(list) : 0;

    /// <summary>The handlers of all simple events together; the all-events handlers are not among them.</summary>
    internal static int TotalSimpleHandlerCount()
    {
        var total = 0;
        foreach (var list in simpleEventMap.Values)
        {
            total += Count(list);
        }

        return total;
    }

    /// <summary>The number of all-events handlers.</summary>
    internal static int AllHandlerCount() => Count(onSimpleEventAll);

    internal static int TypedHandlerCount<T>() where T : Event => Count(EventTypeHandler<T>.handler);

    private static bool Contains(Delegate? list, Delegate handler)
    {
        foreach (var entry in Delegate.EnumerateInvocationList(list))
        {
            if (entry.Equals(handler))
            {
                return true;
            }
        }

        return false;
    }

    private static int Count(Delegate? list)
    {
        var count = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(list))
        {
            count++;
        }

        return count;
    }
}
