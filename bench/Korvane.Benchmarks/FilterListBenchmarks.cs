/*
 * Measures the list filter against a hand-written loop on the same data and the same condition
 * objects. Setup publishes the numbers as the global "numbers", hangs two conditions under the
 * filter's object, then collects those conditions for the loop to call directly. The loop builds
 * its result itself, while the filter is run for its effect on the global "kept", which is read
 * back afterwards. Both runs share one parent context.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Benchmarks;

/// <summary>
/// Filtering 10,000 numbers with two child conditions (above 100, below 5,000) through the list filter,
/// against a loop that offers each number as the local "value" and calls the same conditions' Check.
/// Goal: within 3 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class FilterListBenchmarks
{
    private const int ItemCount = 10_000;

    private FilterListValueAction filter = null!;
    private List<VUKCondition> conditions = null!;
    private readonly List<int> numbers = new();
    private readonly VUKContext context = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        // The fixed seed gives the same numbers on each run; they lie in 0 to 9,999, so about half
        // pass both bounds.
        var random = new System.Random(5);
        for (var i = 0; i < ItemCount; i++) numbers.Add(random.Next(0, 10_000));
        ValueHolder.Globals["numbers"] = new IntegerListValue { value = numbers };
        var runner = new GameObject("Runner");
        var host = new GameObject("Filter");
        host.Transform.SetParent(runner.Transform, false);
        filter = host.AddComponent<FilterListValueAction>();
        filter.sourceList = new ValueReference(VUKTargetType.Global) { referenceName = "numbers" };
        filter.targetList = new ValueReference(VUKTargetType.Global) { referenceName = "kept" };
        filter.evaluationRequirement = EvaluationRequirement.All;
        Condition(host, ComparisonType.GreaterThan, 100);
        Condition(host, ComparisonType.LessThan, 5000);
        // Collected only after both children are attached, since the loop needs the two of them.
        conditions = filter.FilterChildren<VUKCondition>();
    }

    private static void Condition(GameObject parent, ComparisonType type, int bound)
    {
        var child = new GameObject(type.ToString());
        child.Transform.SetParent(parent.Transform, false);
        var condition = child.AddComponent<IntegerValueCondition>();
        // The local name "value" must match the key the loop writes into its child scope.
        condition.targetValue = new IntegerValue(VUKTargetType.Local) { referenceName = "value" };
        condition.comparisonType = type;
        condition.comparisonValue = new IntegerValue(bound);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public List<int> LoopCallingCheck()
    {
        var child = new VUKContext(context);
        var kept = new List<int>();
        foreach (var number in numbers)
        {
            // One child context serves the whole loop; each number replaces the last under the
            // same key.
            child.scope["value"] = new UntypedValue(number);
            var all = true;
            // There is no early exit: 50 fails the first bound yet is still checked against the
            // second. A result other than true, null included, counts as a failure.
            foreach (var condition in conditions)
                if (condition.Check(child, new List<GameObject>()).result is not true) all = false;
            if (all) kept.Add(number);
        }
        return kept;
    }

    [Benchmark]
    public object? Filter()
    {
        filter.Run(context);
        return ValueHolder.Globals["kept"]!.GetGenericValue(context);
    }
}
