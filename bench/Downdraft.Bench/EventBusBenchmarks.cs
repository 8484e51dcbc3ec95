using BenchmarkDotNet.Attributes;
using GameEventSystem;

namespace Downdraft.Bench;

/// <summary>The cost of one simple send; it runs many times a frame, so it must not allocate.</summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int HANDLER_COUNT = 10;

    private readonly Counter[] counters = new Counter[HANDLER_COUNT];

    [GlobalSetup]
    public void Setup()
    {
        EventManager.ResetForTests();
        for (var i = 0; i < HANDLER_COUNT; i++)
        {
            counters[i] = new Counter();
            EventManager.Connect(SimpleEvent.CHUTE_OPEN, counters[i].onEvent);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.ResetForTests();

    [Benchmark]
    public void SendToTenHandlers() => EventManager.Send(SimpleEvent.CHUTE_OPEN);

    private sealed class Counter
    {
        public int calls;

        public void onEvent() => calls++;
    }
}
