using BenchmarkDotNet.Attributes;
using Korvane.VUK;

namespace Korvane.Benchmarks;

/// <summary>
/// The cost of a chain of three links on a result that is already there: a Deferred made by Succeed, a
/// completed Task with synchronous continuations, and plain delegate calls as the floor.
/// </summary>
[MemoryDiagnoser]
public class DeferredChainBenchmarks
{
    private static readonly CallbackFunction Increment = static (r, _) => (int)r! + 1;
    private static readonly Func<Task<int>, int> ContinueIncrement = static t => t.Result + 1;
    private static readonly Func<object?, object?> DelegateIncrement = static r => (int)r! + 1;

    [Benchmark(Baseline = true)]
    public object? PlainDelegates() => DelegateIncrement(DelegateIncrement(DelegateIncrement(1)));

    [Benchmark]
    public object? DeferredSucceed() =>
        Deferred.Succeed(1).AddCallback(Increment).AddCallback(Increment).AddCallback(Increment).result;

    [Benchmark]
    public int CompletedTaskContinuation() =>
        Task.FromResult(1)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .ContinueWith(ContinueIncrement, TaskContinuationOptions.ExecuteSynchronously)
            .Result;
}
