using System.Runtime;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// One frame of a world of 10,000 objects, each with an event trigger listening on its own bus for an event that
/// never comes and a number member bound and polled every frame that does not change. The anchor is the same
/// world written by hand: C# events for the triggers, one loop comparing cached members for the bindings.
/// The time and the allocations reported are per frame.
/// </summary>
[MemoryDiagnoser]
public class ListeningWorldBenchmarks
{
    private const int Objects = 10_000;

    private sealed class Carrier : Behaviour
    {
        public int count = 1;
    }

    /// <summary>The hand-written object: a C# event for the trigger, a member and its cached copy for the binding.</summary>
    private sealed class HandObject
    {
        public event Action<object?>? Hit;
        public int count = 1;
        public int cachedCount = 1;
        public event Action<int>? CountChanged;

        public void FireHit() => Hit?.Invoke(null);

        public void Check()
        {
            if (count == cachedCount) return;
            cachedCount = count;
            CountChanged?.Invoke(count);
        }
    }

    private HandObject[] hand = null!;
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        hand = new HandObject[Objects];
        for (var i = 0; i < Objects; i++)
        {
            var h = hand[i] = new HandObject();
            h.Hit += _ => heard++;
            h.CountChanged += _ => heard++;
        }

        EngineLoop.Reset();
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("listening " + i);
            go.AddComponent<VUKEventManager>();
            var trigger = go.AddComponent<EventTrigger>();
            trigger.target = new VUKTarget(VUKTargetType.Owner);
            trigger.eventName = new Korvane.VUK.Values.StringValue("Hit");
            trigger.StartListening(new VUKContext(go), (_, _, _) => heard++);
            var carrier = go.AddComponent<Carrier>();
            var bindings = go.AddComponent<DataBindingEvents>();
            bindings.BindData(carrier, "count", BindingCheckFrequency.Update);
            bindings.Subscribe("count", _ => heard++);
        }
        // Let every component start before measuring.
        EngineLoop.RunFrames(3);
        // A world that has been running has been compacted by the collector; without this, both worlds would be
        // measured scattered among the garbage of building them.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (heard != 0 && heard != Objects) throw new InvalidOperationException("the world is not idle: " + heard);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int HandWrittenFrame()
    {
        var objects = hand;
        for (var i = 0; i < objects.Length; i++) objects[i].Check();
        return heard;
    }

    [Benchmark]
    public int EngineFrame()
    {
        EngineLoop.Step();
        return heard;
    }
}
