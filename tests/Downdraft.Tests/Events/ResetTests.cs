/*
 * Fills the static bus with handlers, queued events and an observer, resets it, and checks that
 * nothing of this is left. The counts show that the handlers are gone; queues and observer have no
 * count here, so they are tested by connecting again, flushing and sending, after which the
 * Journal must still be empty.
 */
using GameEventSystem;

namespace Downdraft.Tests.Events;

// Other tests and the soak run rely on the reset to start from an empty bus.
[Collection("Static")]
public class ResetTests : BusTest
{
    [Fact]
    public void Reset_clears_handlers_queues_and_observer_of_every_used_type()
    {
        var a = NewProbe("a");
        EventManager.Connect(SimpleEvent.CHUTE_OPEN, a.onEvent);
        EventManager.Connect(SimpleEvent.CHUTE_CLOSED, a.onEvent);
        EventManager.ConnectAll(a.onAll);
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Connect<ExampleEventUnitDestroyed>(a.onUnitDestroyed);
        EventManager.SendDelayed(Probe.Ball());
        EventManager.SendDelayed(Probe.Unit());
        EventManager.SendDelayed(SimpleEvent.CHUTE_OPEN);
        EventManager.SendObserver = e => Journal.Add("trace " + e);
        // Counts the handlers of single simple events only, so the all-events and typed handlers
        // are not in the 2.
        Assert.Equal(2, EventManager.TotalSimpleHandlerCount());

        EventManager.ResetForTests();

        Assert.Equal(0, EventManager.TotalSimpleHandlerCount());
        Assert.Equal(0, EventManager.AllHandlerCount());
        Assert.Equal(0, EventManager.TypedHandlerCount<EventDestroyBall>());
        Assert.Equal(0, EventManager.TypedHandlerCount<ExampleEventUnitDestroyed>());

        // Reconnected handlers must not see anything queued before the reset.
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Connect(SimpleEvent.CHUTE_OPEN, a.onEvent);
        EventManager.FlushDelayedEvents();
        // A surviving observer would write a trace line here, and a surviving CHUTE_CLOSED handler
        // its name.
        EventManager.Send(SimpleEvent.CHUTE_CLOSED);

        Assert.Empty(Journal);
        Assert.Equal(0, EventManager.HandlerCount(SimpleEvent.CHUTE_CLOSED));
    }
}
