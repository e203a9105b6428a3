using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// The cost of a chain of three links, against the framework's tasks doing the same work. Settled: the links
/// are appended to a result that is already there (a completed Task with synchronous continuations as the
/// anchor; plain delegate calls show the floor). Pending: the links are appended first and the result comes
/// after (a TaskCompletionSource as the anchor).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DeferredChainBenchmarks
{
    private static readonly CallbackFunction Increment = static (r, _) => (int)r! + 1;
    private static readonly Func<Task<int>, int> ContinueIncrement = static t => t.Result + 1;
    private static readonly Func<object?, object?> DelegateIncrement = static r => (int)r! + 1;

    [Benchmark(Baseline = true), BenchmarkCategory("Settled")]
    public int CompletedTaskContinuation() =>
        Task.FromResult(1)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .Result;

    [Benchmark, BenchmarkCategory("Settled")]
    public object? DeferredSucceed() =>
        Deferred.Succeed(1).AddCallback(Increment).AddCallback(Increment).AddCallback(Increment).result;

    [Benchmark, BenchmarkCategory("Settled")]
    public object? PlainDelegates() => DelegateIncrement(DelegateIncrement(DelegateIncrement(1)));

    [Benchmark(Baseline = true), BenchmarkCategory("Pending")]
    public int TaskCompletionSourceThenResult()
    {
        var source = new TaskCompletionSource<int>();
        var last = source.Task
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult(1);
        return last.Result;
    }

    [Benchmark, BenchmarkCategory("Pending")]
    public object? DeferredThenCallback()
    {
        var d = new Deferred();
        d.AddCallback(Increment).AddCallback(Increment).AddCallback(Increment);
        d.Callback(1);
        return d.result;
    }
}
