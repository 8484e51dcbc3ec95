/*
 * Pins down how EventManager delivers simple events, which carry no payload. A send first tells
 * the observer, then runs the handlers of that event in connection order, then the all-events
 * handlers. The tests connect probes or lambdas, send, and compare the Journal, whose order shows
 * who ran when. Others change the lists from inside a handler, nest a send or throw, and the
 * captured log shows which disconnects count as errors.
 */
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Events;

/// <summary>
/// Shares a collection with the other users of the static bus, so that xUnit does not run them at
/// the same time.
/// </summary>
[Collection("Static")]
public class SimpleEventTests : BusTest
{
    /// <summary>
    /// Two different events; which ones they are matters only for the names expected in the
    /// Journal.
    /// </summary>
    private const SimpleEvent X = SimpleEvent.CHUTE_OPEN;
    private const SimpleEvent Y = SimpleEvent.HAZARD_HIT;

    [Fact]
    public void Send_reaches_only_the_handlers_of_that_event_and_logs_nothing()
    {
        EventManager.Connect(Y, NewProbe("y").onEvent);

        EventManager.Send(X);

        Assert.Empty(Journal);
        Assert.Empty(Captured.Lines);
    }

    [Fact]
    public void Event_without_entry_still_reaches_the_all_events_handlers()
    {
        EventManager.ConnectAll(NewProbe("z").onAll);

        EventManager.Send(SimpleEvent.GAME_START);

        Assert.Equal(["z all GAME_START"], Journal);
    }

    [Fact]
    public void Event_handlers_all_run_before_any_all_events_handler()
    {
        // Connected first on purpose: the all-events probe must still come last, so the kind of
        // handler counts before the order of connecting.
        EventManager.ConnectAll(NewProbe("z").onAll);
        EventManager.Connect(X, NewProbe("a").onEvent);
        EventManager.Connect(X, NewProbe("b").onEvent);

        EventManager.Send(X);

        Assert.Equal(["a", "b", "z all CHUTE_OPEN"], Journal);
    }

    // Probes by letter: what is connected, then disconnected (each time with a fresh handler
    // value, as components do), and who a send then reaches, in order.
    public static TheoryData<string, string, string> ListCases => new()
    {
        { "A B C", "", "A B C" },
        { "A A", "", "A A" },
        { "A A", "A", "A" },
        { "A B A", "A", "A B" },
        { "A B A", "B", "A A" },
        { "A B", "C", "A B" },
        { "A B", "A B", "" },
    };

    /// <summary>
    /// In the case "A B A" without "A", the result "A B" shows that the last equal entry goes;
    /// removing the first would leave "B A". Taking away the unknown "C" changes nothing and logs
    /// nothing, because the event still has handlers.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListCases))]
    public void Event_list_keeps_connection_order_and_disconnect_takes_the_last_equal(string connects, string disconnects, string expected)
    {
        // Probes are made for both lists, since a name such as "C" may appear only among the
        // disconnects. The space keeps the last name of one list apart from the first of the
        // other.
        var probes = Probes(connects + " " + disconnects);
        foreach (var name in Names(connects))
        {
            EventManager.Connect(X, probes[name].onEvent);
        }

        foreach (var name in Names(disconnects))
        {
            EventManager.Disconnect(X, probes[name].onEvent);
        }

        EventManager.Send(X);

        Assert.Equal(Names(expected), Journal);
        Assert.Equal(Names(expected).Length, EventManager.HandlerCount(X));
        Assert.Empty(Captured.Lines);
    }

    [Theory]
    [MemberData(nameof(ListCases))]
    public void All_events_list_keeps_connection_order_and_disconnect_takes_the_last_equal(string connects, string disconnects, string expected)
    {
        var probes = Probes(connects + " " + disconnects);
        foreach (var name in Names(connects))
        {
            EventManager.ConnectAll(probes[name].onAll);
        }

        foreach (var name in Names(disconnects))
        {
            EventManager.DisconnectAll(probes[name].onAll);
        }

        EventManager.Send(X);

        Assert.Equal(Names(expected).Select(n => n + " all CHUTE_OPEN"), Journal);
        Assert.Equal(Names(expected).Length, EventManager.AllHandlerCount());
        Assert.Empty(Captured.Lines);
    }

    [Theory]
    [InlineData(SimpleEvent.CHUTE_OPEN, "trying to disconnect from nonexistent simple event CHUTE_OPEN")]
    [InlineData(SimpleEvent.GAME_INITIALIZED, "trying to disconnect from nonexistent simple event GAME_INITIALIZED")]
    [InlineData(SimpleEvent.UNKNOWN, "trying to disconnect from nonexistent simple event UNKNOWN")]
    public void Disable_after_enable_removes_the_entry_and_a_second_disable_logs_an_error(SimpleEvent simpleEvent, string expected)
    {
        // Stays connected to another event throughout, to show that the failed disconnect below
        // leaves other entries alone.
        var other = NewProbe("other");
        other.OnEnable(Y);
        var component = NewProbe("c");

        component.OnEnable(simpleEvent);
        component.OnDisable(simpleEvent);

        Assert.Equal(0, EventManager.HandlerCount(simpleEvent));
        Assert.Empty(Captured.Lines);

        // The first disable took the event's only handler and its entry with it, so this one finds
        // no entry and logs the error. A missing handler in a list that still has others is passed
        // over silently.
        component.OnDisable(simpleEvent);

        Assert.Equal([new LogLine(LogLevel.Error, expected)], Captured.Lines);
        Assert.Equal(1, EventManager.TotalSimpleHandlerCount());
        EventManager.Send(simpleEvent);
        EventManager.Send(Y);
        Assert.Equal(["other"], Journal);
    }

    [Fact]
    public void Disconnecting_another_handler_during_a_send_takes_effect_from_the_next_send()
    {
        var b = NewProbe("b");
        EventManager.Connect(X, () =>
        {
            Journal.Add("a");
            EventManager.Disconnect(X, b.onEvent);
        });
        EventManager.Connect(X, b.onEvent);

        EventManager.Send(X);
        EventManager.Send(X);

        // The first send still reaches b although a has just disconnected it: a running send keeps
        // to the handlers it started with.
        Assert.Equal(["a", "b", "a"], Journal);
    }

    [Fact]
    public void Connecting_during_a_send_takes_effect_from_the_next_send()
    {
        var c = NewProbe("c");
        var connected = false;
        EventManager.Connect(X, () =>
        {
            Journal.Add("a");
            if (!connected)
            {
                connected = true;
                EventManager.Connect(X, c.onEvent);
            }
        });

        EventManager.Send(X);
        EventManager.Send(X);

        Assert.Equal(["a", "a", "c"], Journal);
    }

    [Fact]
    public void All_events_handler_connected_by_an_event_handler_already_hears_that_send()
    {
        var z = NewProbe("z");
        // The all-events list is read only after the event's own handlers have run, so a handler
        // added by one of them is still in time for the same send.
        EventManager.Connect(X, () => EventManager.ConnectAll(z.onAll));

        EventManager.Send(X);

        Assert.Equal(["z all CHUTE_OPEN"], Journal);
    }

    [Fact]
    public void Nested_send_is_delivered_completely_before_the_outer_send_goes_on()
    {
        EventManager.ConnectAll(NewProbe("z").onAll);
        EventManager.Connect(X, () =>
        {
            Journal.Add("a");
            EventManager.Send(Y);
        });
        EventManager.Connect(X, NewProbe("b").onEvent);
        EventManager.Connect(Y, NewProbe("c").onEvent);

        EventManager.Send(X);

        // The inner send runs through to its all-events handler before b, the second handler of
        // the outer event, gets its turn.
        Assert.Equal(["a", "c", "z all HAZARD_HIT", "b", "z all CHUTE_OPEN"], Journal);
    }

    [Fact]
    public void Failing_handler_ends_the_send_and_reaches_the_sender()
    {
        EventManager.ConnectAll(NewProbe("z").onAll);
        EventManager.Connect(X, () =>
        {
            Journal.Add("a");
            throw new InvalidOperationException("boom");
        });
        EventManager.Connect(X, NewProbe("b").onEvent);

        var thrown = Assert.Throws<InvalidOperationException>(() => EventManager.Send(X));

        Assert.Equal("boom", thrown.Message);
        // The exception is not caught on the way, so neither the next handler of the event nor the
        // all-events handler runs.
        Assert.Equal(["a"], Journal);
    }

    [Fact]
    public void Send_observer_hears_every_send_before_its_handlers()
    {
        EventManager.SendObserver = e => Journal.Add("trace " + e);
        EventManager.Connect(X, () =>
        {
            Journal.Add("a");
            EventManager.Send(Y);
        });

        EventManager.Send(X);
        EventManager.Send(SimpleEvent.ROCK_DIED);

        // The nested send is traced too, between the handler that made it and whatever follows.
        // HAZARD_HIT and ROCK_DIED have no handlers and are still reported.
        Assert.Equal(["trace CHUTE_OPEN", "a", "trace HAZARD_HIT", "trace ROCK_DIED"], Journal);
    }

    /// <summary>
    /// Dropping empty entries makes the empty string an empty list and ignores the spare space left
    /// when one of two joined lists is empty.
    /// </summary>
    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Names may repeat, as in "A A", and ToDictionary throws on a duplicate key, hence Distinct.
    /// Repeated names thus mean the same probe connected more than once.
    /// </summary>
    private Dictionary<string, Probe> Probes(string names) =>
        Names(names).Distinct().ToDictionary(n => n, NewProbe);
}
