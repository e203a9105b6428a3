using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// One poll of 10,000 bound members. Unchanged members are the common case: a reference-typed member should
/// cost no allocation, a number member its boxed read, and a two-segment path the walk of its chain.
/// "Frame" runs a whole engine frame over 10,000 objects, each with its own manager polling every frame.
/// The time and the allocations reported are per poll.
/// </summary>
[MemoryDiagnoser]
public class BindingPollBenchmarks
{
    private sealed class Carrier : Behaviour
    {
        public string label = "x";
        public int count;
        public Inner inner = new();
    }

    private sealed class Inner
    {
        public string label = "y";
    }

    [Params(10_000)]
    public int Members;

    private DataBindingEvents referenceManager = null!;
    private DataBindingEvents numberManager = null!;
    private DataBindingEvents pathManager = null!;
    private DataBindingEvents changingManager = null!;
    private Carrier[] changing = null!;
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        referenceManager = Manager("label", "reference", out _);
        numberManager = Manager("count", "number", out _);
        pathManager = Manager("inner.label", "path", out _);
        changingManager = Manager("count", "changing", out changing);
        for (var i = 0; i < Members; i++)
        {
            var go = new GameObject("framed " + i);
            var carrier = go.AddComponent<Carrier>();
            var manager = go.AddComponent<DataBindingEvents>();
            manager.BindData(carrier, "label", BindingCheckFrequency.Update);
            manager.Subscribe("label", _ => heard++);
        }
        EngineLoop.RunFrames(3);
    }

    /// <summary>One manager holding one binding per carrier, all on the manager's own object, listened to.</summary>
    private DataBindingEvents Manager(string path, string name, out Carrier[] carriers)
    {
        var go = new GameObject(name);
        var manager = go.AddComponent<DataBindingEvents>();
        carriers = new Carrier[Members];
        for (var i = 0; i < Members; i++)
        {
            carriers[i] = go.AddComponent<Carrier>();
            manager.BindData(carriers[i], path, BindingCheckFrequency.Never);
        }
        manager.Subscribe(path, _ => heard++);
        return manager;
    }

    [Benchmark(Baseline = true)]
    public int UnchangedReferenceMembers()
    {
        referenceManager.Check();
        return heard;
    }

    [Benchmark]
    public int UnchangedNumberMembers()
    {
        numberManager.Check();
        return heard;
    }

    [Benchmark]
    public int UnchangedTwoSegmentPaths()
    {
        pathManager.Check();
        return heard;
    }

    [Benchmark]
    public int EveryNumberMemberChanged()
    {
        for (var i = 0; i < changing.Length; i++) changing[i].count++;
        changingManager.Check();
        return heard;
    }

    [Benchmark]
    public int FrameOfManagersPollingEveryFrame()
    {
        EngineLoop.Step();
        return heard;
    }
}
