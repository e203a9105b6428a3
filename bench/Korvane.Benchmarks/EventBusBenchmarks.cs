using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// One named event fired to N subscribers, against N plain delegate calls. The bus should cost the event
/// and its context per firing and nothing per subscriber.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private VUKEventManager bus = null!;
    private Action<VUKEvent>[] delegates = null!;
    private VUKEvent evt = null!;
    private VUKContext context = null!;
    private int counter;

    [Params(1, 10, 100)]
    public int Subscribers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        bus = new GameObject("Bus").AddComponent<VUKEventManager>();
        delegates = new Action<VUKEvent>[Subscribers];
        for (var i = 0; i < Subscribers; i++)
        {
            Action<VUKEvent> callback = _ => counter++;
            delegates[i] = callback;
            bus.Subscribe("Hit", callback);
            VUKEventManager.SubscribeGlobal("Hit", callback);
        }
        context = new VUKContext(bus.GameObject);
        evt = new VUKEvent(bus.GameObject, "Hit", null, context);
    }

    [Benchmark(Baseline = true)]
    public int PlainDelegates()
    {
        var list = delegates;
        for (var i = 0; i < list.Length; i++) list[i](evt);
        return counter;
    }

    [Benchmark]
    public int ObjectBus()
    {
        bus.FireEvent("Hit", null);
        return counter;
    }

    [Benchmark]
    public int ObjectBusGivenContext()
    {
        bus.FireEvent("Hit", null, context);
        return counter;
    }

    [Benchmark]
    public int GlobalBus()
    {
        VUKEventManager.FireGlobalEvent(null, "Hit", null);
        return counter;
    }
}
