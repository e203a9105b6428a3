/*
 * Compares two list binds fed by one global list and one row template, differing in page mode and
 * in the pool they draw from. Setup first brings up the pool service, value holder and conductor,
 * then publishes the elements, then creates the binds, which look the list and pool up by name. A
 * few frames run before measuring. Each benchmark returns its bind's child count.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Pools;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Benchmarks;

/// <summary>
/// A list bind over 1,000 elements whose rows come from a pool: rebuilding all 1,000 rows (no pages) is the
/// baseline, against moving a paginated bind of 20 per page to its other page. Goal: the page change within
/// a tenth of the baseline's time. The allocations of both are reported.
/// </summary>
[MemoryDiagnoser]
public class ListBindBenchmarks
{
    private const int ElementCount = 1_000;

    private UILayoutGroupDataBind everything = null!;
    private UILayoutGroupDataBind paged = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var conductorObject = new GameObject("Conductor");
        // Stays inactive until the pool service, the value holder and the conductor are all
        // attached, so activation finds them together.
        conductorObject.SetActive(false);
        var poolsObject = new GameObject("Pools");
        poolsObject.Transform.SetParent(conductorObject.Transform, false);
        var pools = poolsObject.AddComponent<ObjectPoolService>();
        conductorObject.AddComponent<ValueHolder>();
        conductorObject.AddComponent<Conductor>();
        conductorObject.SetActive(true);

        var row = new GameObject("Row");
        row.SetActive(false);
        row.AddComponent<RectTransform>();
        var elements = new List<GameObject>();
        for (var i = 0; i < ElementCount; i++) elements.Add(new GameObject("Element " + i));
        ValueHolder.Globals["elements"] = new GameObjectListValue(elements);

        everything = ListBind("All", "allRows", PageMode.None, pools, row);
        paged = ListBind("Paged", "pagedRows", PageMode.Paginated, pools, row);
        EngineLoop.RunFrames(3);
    }

    private static UILayoutGroupDataBind ListBind(string name, string poolName, PageMode mode, ObjectPoolService pools, GameObject row)
    {
        // Spawns as many rows as there are elements before the bind exists, for the paged bind
        // too, although a page holds only 20.
        pools.CreatePool(poolName, row, 0, 0).Spawn(ElementCount);
        var obj = new GameObject(name);
        // Inactive while its fields are filled in; activation comes last, when the prefab, list,
        // pool name and page settings are set.
        obj.SetActive(false);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<VerticalLayoutGroup>();
        var bind = obj.AddComponent<UILayoutGroupDataBind>();
        bind.listPrefab = row;
        bind.objectListValue = new GameObjectListValue(VUKTargetType.Global) { referenceName = "elements" };
        bind.objectPoolName = new StringValue(poolName);
        bind.pageMode = mode;
        bind.itemsPerPage = new IntegerValue(20);
        obj.SetActive(true);
        return bind;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int RebuildAllRows()
    {
        everything.RebuildChildren();
        return everything.children.Count;
    }

    [Benchmark]
    public int ChangePage()
    {
        // Alternates between pages 0 and 1, of the 50 that 1,000 elements make at 20 each, so no
        // call assigns the page already shown.
        paged.CurrentPage = paged.CurrentPage == 0 ? 1 : 0;
        return paged.children.Count;
    }
}
