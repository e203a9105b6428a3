using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// One named event fired to ten subscribers, on an object's bus and on the global bus, against a C# multicast
/// delegate with the same ten handlers. The bus should cost the event and its context per firing and little
/// per subscriber.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private const int Subscribers = 10;

    private VUKEventManager bus = null!;
    private Action<VUKEvent> multicast = null!;
    private VUKEvent evt = null!;
    private VUKContext context = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        bus = new GameObject("Bus").AddComponent<VUKEventManager>();
        for (var i = 0; i < Subscribers; i++)
        {
            Action<VUKEvent> callback = _ => counter++;
            multicast += callback;
            bus.Subscribe("Hit", callback);
            VUKEventManager.SubscribeGlobal("Hit", callback);
        }
        context = new VUKContext(bus.GameObject);
        evt = new VUKEvent(bus.GameObject, "Hit", null, context);
    }

    [Benchmark(Baseline = true)]
    public int MulticastDelegate()
    {
        multicast(evt);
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
