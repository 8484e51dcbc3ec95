/*
 * Pins down what EventManager does with events that are queued by SendDelayed and handed out later
 * by FlushDelayedEvents. Payloads wait in a queue per type, and simple events wait apart from
 * them; a flush empties the types in the order they were first queued and then sends the simple
 * events. Handlers are looked up during the flush, so the tests also connect, disconnect, queue
 * and throw from inside a handler. Probes record the calls in the shared Journal and keep the
 * payloads they got.
 */
using GameEventSystem;

namespace Downdraft.Tests.Events;

/// <summary>
/// The bus is static state, so classes that use it share one xUnit collection, which keeps them
/// from running in parallel and hearing each other's events.
/// </summary>
[Collection("Static")]
public class DelayedEventTests : BusTest
{
    [Fact]
    public void Flush_delivers_queued_payloads_in_order_once()
    {
        var a = NewProbe("a");
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventDestroyBall[] balls = [Probe.Ball(), Probe.Ball(), Probe.Ball()];
        foreach (var ball in balls)
        {
            EventManager.SendDelayed(ball);
        }

        Assert.Empty(a.Payloads);

        EventManager.FlushDelayedEvents();
        // The second flush must find the queue empty; otherwise the three balls would show up
        // twice.
        EventManager.FlushDelayedEvents();

        Assert.Equal(balls, a.Payloads);
    }

    // Whether anyone listened when the payload was queued does not matter: the flush decides.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Payload_reaches_the_handlers_connected_at_flush_time(bool handlerWhenQueued)
    {
        var early = NewProbe("early");
        if (handlerWhenQueued)
        {
            EventManager.Connect<EventDestroyBall>(early.onDestroyBall);
        }

        var ball = Probe.Ball();
        EventManager.SendDelayed(ball);
        // The early probe is gone again before the flush, so it must get nothing even though it
        // was listening when the ball was queued.
        if (handlerWhenQueued)
        {
            EventManager.Disconnect<EventDestroyBall>(early.onDestroyBall);
        }

        var late = NewProbe("late");
        EventManager.Connect<EventDestroyBall>(late.onDestroyBall);

        EventManager.FlushDelayedEvents();

        Assert.Equal(["late ball"], Journal);
        Assert.Same(ball, Assert.Single(late.Payloads));
    }

    [Fact]
    public void Flush_without_a_handler_drops_the_payloads()
    {
        EventManager.SendDelayed(Probe.Ball());
        EventManager.SendDelayed(Probe.Ball());

        EventManager.FlushDelayedEvents();
        // Connecting only now shows that the first flush threw the payloads away: had they been
        // kept, this probe would receive them in the second flush.
        EventManager.Connect<EventDestroyBall>(NewProbe("a").onDestroyBall);
        EventManager.FlushDelayedEvents();

        Assert.Empty(Journal);
        Assert.Empty(Captured.Lines);
    }

    [Fact]
    public void Types_flush_in_the_order_first_queued_and_simple_events_come_last()
    {
        var a = NewProbe("a");
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Connect<ExampleEventUnitDestroyed>(a.onUnitDestroyed);
        EventManager.Connect(SimpleEvent.CHUTE_OPEN, a.onEvent);
        EventManager.ConnectAll(NewProbe("z").onAll);
        var unit1 = Probe.Unit();
        var ball = Probe.Ball();
        var unit2 = Probe.Unit();

        EventManager.SendDelayed(SimpleEvent.CHUTE_OPEN);
        EventManager.SendDelayed(unit1);
        EventManager.SendDelayed(ball);
        EventManager.SendDelayed(SimpleEvent.ROCK_DIED);
        EventManager.SendDelayed(unit2);
        EventManager.FlushDelayedEvents();

        // The second unit overtakes the ball because its type was queued first, with unit1.
        // CHUTE_OPEN was queued before everything else and still comes after the payloads. The
        // all-events probe hears the simple events only.
        Assert.Equal(["a unit", "a unit", "a ball", "a", "z all CHUTE_OPEN", "z all ROCK_DIED"], Journal);
        Assert.Equal<EventManager.Event>([unit1, unit2, ball], a.Payloads);
    }

    [Fact]
    public void Delayed_simple_events_reach_no_one_before_the_flush_and_only_once()
    {
        EventManager.Connect(SimpleEvent.STAR_COLLECTED, NewProbe("a").onEvent);
        EventManager.ConnectAll(NewProbe("z").onAll);
        // The observer hears a delayed event when the flush sends it, not when it is queued, so
        // the journal stays empty until then.
        EventManager.SendObserver = e => Journal.Add("trace " + e);

        EventManager.SendDelayed(SimpleEvent.STAR_COLLECTED);

        Assert.Empty(Journal);

        EventManager.FlushDelayedEvents();
        EventManager.FlushDelayedEvents();

        Assert.Equal(["trace STAR_COLLECTED", "a", "z all STAR_COLLECTED"], Journal);
    }

    [Fact]
    public void Payload_of_the_same_type_queued_during_the_flush_is_delivered_in_that_flush()
    {
        var second = Probe.Ball();
        var received = new List<EventDestroyBall>();
        EventManager.Connect<EventDestroyBall>(e =>
        {
            received.Add(e);
            // Queue one more ball on the first call only; without this condition each delivery
            // would add another and the flush would not end.
            if (received.Count == 1)
            {
                EventManager.SendDelayed(second);
            }
        });
        var first = Probe.Ball();
        EventManager.SendDelayed(first);

        EventManager.FlushDelayedEvents();
        EventManager.FlushDelayedEvents();

        Assert.Equal([first, second], received);
    }

    [Fact]
    public void Payload_of_a_type_not_waiting_yet_queued_during_the_flush_waits_for_the_next_one()
    {
        var unit = Probe.Unit();
        var a = NewProbe("a");
        EventManager.Connect<ExampleEventUnitDestroyed>(a.onUnitDestroyed);
        // The unit's type has nothing waiting when the flush starts, so this payload is left for
        // the following flush, unlike one added to the queue being emptied.
        EventManager.Connect<EventDestroyBall>(_ => EventManager.SendDelayed(unit));
        EventManager.SendDelayed(Probe.Ball());

        EventManager.FlushDelayedEvents();

        Assert.Empty(a.Payloads);

        EventManager.FlushDelayedEvents();

        Assert.Same(unit, Assert.Single(a.Payloads));
    }

    [Fact]
    public void Type_that_loses_its_last_handler_during_its_flush_drops_the_rest()
    {
        var a = NewProbe("a");
        // Declared before it is assigned so that the lambda can refer to itself when it
        // disconnects.
        OnEvent<EventDestroyBall>? selfRemoving = null;
        selfRemoving = e =>
        {
            a.onDestroyBall(e);
            EventManager.Disconnect(selfRemoving!);
        };
        EventManager.Connect(selfRemoving);
        var first = Probe.Ball();
        EventManager.SendDelayed(first);
        EventManager.SendDelayed(Probe.Ball());
        EventManager.SendDelayed(Probe.Ball());

        EventManager.FlushDelayedEvents();
        // A handler is back before the second flush, so the two undelivered balls would reach it
        // if they had been kept instead of dropped.
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventManager.FlushDelayedEvents();

        Assert.Same(first, Assert.Single(a.Payloads));
    }

    [Fact]
    public void Handler_connected_during_the_flush_receives_the_later_payloads()
    {
        var late = NewProbe("late");
        EventManager.Connect<EventDestroyBall>(_ =>
        {
            Journal.Add("first");
            // The count is 1 only while this lambda is alone, so the late probe is connected once.
            // It misses the ball being delivered at that moment and gets the next one.
            if (EventManager.TypedHandlerCount<EventDestroyBall>() == 1)
            {
                EventManager.Connect<EventDestroyBall>(late.onDestroyBall);
            }
        });
        EventManager.SendDelayed(Probe.Ball());
        EventManager.SendDelayed(Probe.Ball());

        EventManager.FlushDelayedEvents();

        Assert.Equal(["first", "first", "late ball"], Journal);
    }

    [Fact]
    public void Failed_flush_keeps_what_was_not_delivered_for_the_next_flush()
    {
        var failing = true;
        var received = new List<EventManager.Event>();
        EventManager.Connect<EventDestroyBall>(e =>
        {
            // Fails on the second ball, after one has been received, and before recording it.
            if (failing && received.Count == 1)
            {
                throw new InvalidOperationException("boom");
            }

            received.Add(e);
        });
        EventManager.Connect<ExampleEventUnitDestroyed>(received.Add);
        EventDestroyBall[] balls = [Probe.Ball(), Probe.Ball(), Probe.Ball()];
        var unit = Probe.Unit();
        EventManager.SendDelayed(balls[0]);
        EventManager.SendDelayed(balls[1]);
        EventManager.SendDelayed(unit);
        EventManager.SendDelayed(balls[2]);

        Assert.Throws<InvalidOperationException>(EventManager.FlushDelayedEvents);

        // The exception leaves the flush at once, so the unit is not delivered either, although
        // its own handler works.
        Assert.Equal([balls[0]], received);

        failing = false;
        EventManager.FlushDelayedEvents();

        // The ball whose handler threw is delivered again, since it was still queued. The order by
        // type also survives: balls[2] was queued after the unit but comes before it.
        Assert.Equal([balls[0], balls[1], balls[2], unit], received);
    }
}
