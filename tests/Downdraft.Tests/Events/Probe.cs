using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Events;

/// <summary>
/// A receiver like a component: its handlers write into a journal shared by all probes of a test,
/// so one list shows the order of calls across receivers.
/// </summary>
public sealed class Probe(string name, List<string> journal)
{
    public List<EventManager.Event> Payloads { get; } = [];

    public void onEvent() => journal.Add(name);

    public void onAll(SimpleEvent simpleEvent) => journal.Add(name + " all " + simpleEvent);

    public void onDestroyBall(EventDestroyBall e)
    {
        journal.Add(name + " ball");
        Payloads.Add(e);
    }

    public void onUnitDestroyed(ExampleEventUnitDestroyed e)
    {
        journal.Add(name + " unit");
        Payloads.Add(e);
    }

    // As a component does it: a handler value built on enable, another one on disable.
    public void OnEnable(SimpleEvent simpleEvent) => EventManager.Connect(simpleEvent, onEvent);

    public void OnDisable(SimpleEvent simpleEvent) => EventManager.Disconnect(simpleEvent, onEvent);

    public static EventDestroyBall Ball() => new(GameObject.CreateTemplate("Ball"));

    public static ExampleEventUnitDestroyed Unit() => new(GameObject.CreateTemplate("Ball"));
}
