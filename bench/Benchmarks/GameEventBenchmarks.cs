using BenchmarkDotNet.Attributes;
using Lodestar.GameEvent.Implementation;
using Lodestar.GameEvent.Interface;

namespace Benchmarks;

/// <summary>A thousand dispatches to a hundred listeners of one key: the allocation column is meant to read 0 B.</summary>
[MemoryDiagnoser]
public class GameEventBenchmarks
{
    private const int ListenerCount = 100;
    private const int DispatchCount = 1000;

    private readonly GameEventBus bus = new();
    private readonly TickEvent tick = new(new TickSignature("tick"));
    private Counter[] counters = null!;

    [GlobalSetup]
    public void Setup()
    {
        counters = new Counter[ListenerCount];
        for (int i = 0; i < ListenerCount; i++)
        {
            counters[i] = new Counter();
            bus.AddListener<ITickEvent>(tick.GetSignature(), counters[i]);
        }
        // a second key and a second interface so the lookups are not trivially the only entry
        bus.AddListener<ITickEvent>(new TickSignature("other"), new Counter());
        bus.Dispatch<ITickEvent>(tick);
    }

    /// <summary>Reported per dispatch.</summary>
    [Benchmark(OperationsPerInvoke = DispatchCount)]
    public int Dispatch()
    {
        for (int i = 0; i < DispatchCount; i++)
        {
            bus.Dispatch<ITickEvent>(tick);
        }
        return counters[0].count;
    }

    public interface ITickEvent : IGameEvent
    {
    }

    private sealed class TickSignature(string key) : IGameEventSignature
    {
        public string GetKey() => key;
    }

    private sealed class TickEvent(IGameEventSignature signature) : ITickEvent
    {
        public IGameEventSignature GetSignature() => signature;
    }

    private sealed class Counter : IGameEventListener<ITickEvent>
    {
        public int count;

        public void HandleEvent(ITickEvent gameEvent) => count++;
    }
}
