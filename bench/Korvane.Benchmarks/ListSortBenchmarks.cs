using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Benchmarks;

/// <summary>
/// A sorted page of 20 from 10,000 scene objects keyed by an untyped "score" on each one's holder, against
/// reading the same keys straight from the holders, <see cref="List{T}.Sort(Comparison{T})"/> and
/// <see cref="List{T}.GetRange"/>. Goal: within 3 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class SortedPageBenchmarks
{
    private const int ItemCount = 10_000;

    private readonly List<GameObject> items = new();
    private GameObjectListValue list = null!;
    private readonly UntypedValue key = new(VUKTargetType.Owner) { referenceName = "score" };
    private readonly VUKContext context = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var random = new System.Random(7);
        for (var i = 0; i < ItemCount; i++)
        {
            var obj = new GameObject("Player " + i);
            obj.AddComponent<ValueHolder>()["score"] = new UntypedValue(random.Next(0, 1000));
            items.Add(obj);
        }
        list = new GameObjectListValue(items);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public List<GameObject> ReadKeysSortAndTakeAPage()
    {
        var keyed = new List<(int score, int index, GameObject item)>(items.Count);
        for (var i = 0; i < items.Count; i++)
            keyed.Add(((int)items[i].GetComponent<ValueHolder>()!["score"]!.GetGenericValue(context)!, i, items[i]));
        keyed.Sort((a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.index.CompareTo(b.index));
        return keyed.GetRange(100, 20).ConvertAll(k => k.item);
    }

    [Benchmark]
    public List<GameObject> GetSortedRange() => list.GetSortedRange(context, 100, 20, SortDirection.Descending, key);
}

/// <summary>
/// Sorting 10,000 records by an int field through a list value, against <see cref="List{T}.Sort(Comparison{T})"/>
/// of a copy with a hand-written comparison. Goal: within 2 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class FieldSortBenchmarks
{
    private const int ItemCount = 10_000;

    public sealed class Entry
    {
        public int points;
        public string name = "";
    }

    private readonly List<Entry> entries = new();
    private VUKListValue<Entry> list = null!;
    private readonly VUKContext context = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(11);
        for (var i = 0; i < ItemCount; i++) entries.Add(new Entry { points = random.Next(), name = "e" + i });
        list = new VUKListValue<Entry>(entries);
    }

    [Benchmark(Baseline = true)]
    public List<Entry> HandWrittenComparison()
    {
        var copy = new List<Entry>(entries);
        copy.Sort((a, b) => a.points.CompareTo(b.points));
        return copy;
    }

    [Benchmark]
    public List<Entry> SortByField() => list.Sort(context, SortDirection.Ascending, "points");
}
