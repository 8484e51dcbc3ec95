/*
 * Pins down how EventManager handles events that carry a payload, where handlers are kept by
 * payload type. The tests connect probe methods, send a ball or a unit, and compare the Journal,
 * the payloads received and the captured warnings. Handlers match by delegate equality, that is by
 * same target and same method, so a method group written anew still finds its earlier entry, while
 * the same method on another probe does not.
 */
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Events;

/// <summary>
/// Keeps these tests from running in parallel with others in the collection, which use the same
/// static bus and log.
/// </summary>
[Collection("Static")]
public class TypedEventTests : BusTest
{
    /// <summary>
    /// The text names the class of the handler's target and the method, not the probe's own name,
    /// so it is the same for any probe.
    /// </summary>
    private const string AlreadyConnected = "Delegate Probe.onDestroyBall for event EventDestroyBall already connected to EventManager!";
    private const string NotConnected = "Trying to remove delegate Probe.onDestroyBall for event EventDestroyBall which was not connected to EventManager!";

    // Each connect warns once per equal entry already there, and adds the handler anyway.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Duplicate_connect_warns_per_equal_entry_and_still_adds(int connects, int warnings)
    {
        var a = NewProbe("a");
        for (var i = 0; i < connects; i++)
        {
            EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        }

        EventManager.Send(Probe.Ball());

        Assert.Equal(Enumerable.Repeat(new LogLine(LogLevel.Warning, AlreadyConnected), warnings), Captured.Lines);
        Assert.Equal(Enumerable.Repeat("a ball", connects), Journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disconnecting_a_handler_never_connected_warns_once_and_changes_nothing(bool otherConnected)
    {
        if (otherConnected)
        {
            EventManager.Connect<EventDestroyBall>(NewProbe("other").onDestroyBall);
        }

        // This is a new probe, so its handler differs from the connected one although both are the
        // same method. Removing by method alone would silence the other probe.
        EventManager.Disconnect<EventDestroyBall>(NewProbe("a").onDestroyBall);
        EventManager.Send(Probe.Ball());

        Assert.Equal([new LogLine(LogLevel.Warning, NotConnected)], Captured.Lines);
        Assert.Equal(otherConnected ? ["other ball"] : [], Journal);
    }

    [Fact]
    public void Disconnecting_the_only_handler_leaves_the_type_without_handlers()
    {
        var a = NewProbe("a");
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);

        EventManager.Disconnect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Send(Probe.Ball());

        Assert.Equal(0, EventManager.TypedHandlerCount<EventDestroyBall>());
        Assert.Empty(Journal);
        // Neither removing the last handler nor sending to a type without handlers is worth a log
        // line; only the second disconnect below is.
        Assert.Empty(Captured.Lines);

        EventManager.Disconnect<EventDestroyBall>(a.onDestroyBall);

        Assert.Equal([new LogLine(LogLevel.Warning, NotConnected)], Captured.Lines);
    }

    [Fact]
    public void Disconnect_takes_the_last_equal_entry()
    {
        var a = NewProbe("a");
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Connect<EventDestroyBall>(NewProbe("b").onDestroyBall);
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        // The repeated connect has just logged a warning, which must not count against the
        // disconnect.
        Captured.Clear();

        EventManager.Disconnect<EventDestroyBall>(a.onDestroyBall);
        EventManager.Send(Probe.Ball());

        // Had the first entry been removed, b would come before a.
        Assert.Equal(["a ball", "b ball"], Journal);
        Assert.Empty(Captured.Lines);
    }

    [Fact]
    public void Send_hands_the_same_payload_to_every_handler_in_connection_order()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        // Connected in the reverse of the order by name, so that sorted delivery would fail the
        // check.
        EventManager.Connect<EventDestroyBall>(b.onDestroyBall);
        EventManager.Connect<EventDestroyBall>(a.onDestroyBall);
        var ball = Probe.Ball();

        EventManager.Send(ball);

        Assert.Equal(["b ball", "a ball"], Journal);
        Assert.Same(ball, Assert.Single(a.Payloads));
        Assert.Same(ball, Assert.Single(b.Payloads));
    }

    [Fact]
    public void Typed_send_reaches_only_the_handlers_of_its_own_type()
    {
        var other = NewProbe("other");
        EventManager.Connect<ExampleEventUnitDestroyed>(other.onUnitDestroyed);
        // Listeners of other kinds surround the one real receiver: a payload must not pass as a
        // simple event, reach the all-events list or be told to the observer.
        EventManager.Connect(SimpleEvent.UNKNOWN, other.onEvent);
        EventManager.Connect(SimpleEvent.PROGRESSION_STEP_COMPLETED, other.onEvent);
        EventManager.ConnectAll(other.onAll);
        EventManager.SendObserver = e => Journal.Add("trace " + e);
        EventManager.Connect<EventDestroyBall>(NewProbe("a").onDestroyBall);

        EventManager.Send(Probe.Ball());

        Assert.Equal(["a ball"], Journal);
    }

    [Fact]
    public void Warnings_name_a_static_handler_by_its_method_and_the_payload_type_by_its_name()
    {
        // A static method has no target object, so the warning gives the bare method name, without
        // a class in front as for probes.
        EventManager.Connect<ExampleEventUnitDestroyed>(onUnitDestroyedStatic);
        EventManager.Connect<ExampleEventUnitDestroyed>(onUnitDestroyedStatic);
        EventManager.Disconnect<EventDestroyBall>(onBallStatic);

        Assert.Equal(
            [
                new LogLine(LogLevel.Warning, "Delegate onUnitDestroyedStatic for event ExampleEventUnitDestroyed already connected to EventManager!"),
                new LogLine(LogLevel.Warning, "Trying to remove delegate onBallStatic for event EventDestroyBall which was not connected to EventManager!"),
            ],
            Captured.Lines);
    }

    /// <summary>
    /// Has no body because only its name matters: the handler is connected, but no unit is sent.
    /// </summary>
    private static void onUnitDestroyedStatic(ExampleEventUnitDestroyed e)
    {
    }

    private static void onBallStatic(EventDestroyBall e)
    {
    }
}
