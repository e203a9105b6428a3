using System.Collections;
using System.Runtime.ExceptionServices;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The one asynchronous result type. The owner of an operation resolves it once with a value
/// (<see cref="Callback"/>) or an error (<see cref="Errback"/>); holders append links to its chain.
/// Everything runs synchronously on the main thread: resolving runs the whole chain before returning,
/// and appending to a settled Deferred runs the link before the append returns. A link that returns another
/// Deferred pauses the chain until that one resolves. A resumable task can yield a Deferred to wait for it.
/// </summary>
public class Deferred : CustomYieldInstruction
{
    private Queue<CallbackLevel>? queue;
    private CallbackFunction? resume;
    private readonly int generation;

    // Only a Deferred that is settled on an error has anything to report when it is discarded, so the
    // finalizer is armed just while that holds.
    private bool finalizerArmed;

    static Deferred()
    {
        EngineLoop.GetSystem<UnhandledDeferredErrors>();
    }

    public Deferred()
    {
        generation = UnhandledDeferredErrors.Generation;
        GC.SuppressFinalize(this);
    }

    ~Deferred()
    {
        if (called && !paused && result is Exception error) UnhandledDeferredErrors.Enqueue(error, generation);
    }

    /// <summary>Links not yet run, first to run first.</summary>
    public IReadOnlyCollection<CallbackLevel> callbacks => (IReadOnlyCollection<CallbackLevel>?)queue ?? Array.Empty<CallbackLevel>();

    /// <summary>Resolved by <see cref="Callback"/> or <see cref="Errback"/>.</summary>
    public bool called { get; private set; }

    /// <summary>The chain is running now, or waits for a Deferred that a link returned.</summary>
    public bool paused { get; private set; }

    /// <summary>The resolution value, then each link's return value.</summary>
    public object? result { get; private set; }

    public static Deferred Succeed(object? value)
    {
        var d = new Deferred();
        d.Callback(value);
        return d;
    }

    public static Deferred Fail(object? error)
    {
        var d = new Deferred();
        d.Errback(error);
        return d;
    }

    /// <summary>Resolves with a value; an error given here resolves on the error side.</summary>
    public void Callback(object? value)
    {
        if (value is Deferred) throw new Exception("Passed deferred to callback");
        if (called) throw new Exception("Already called back deferred!");
        if (value is Exception)
        {
            Errback(value);
            return;
        }
        called = true;
        RunCallbacks(value);
    }

    /// <summary>
    /// Resolves with an error. A plain value given here still resolves, and the chain runs on the callback
    /// side, because each link picks its side from the current result.
    /// </summary>
    public void Errback(object? error)
    {
        if (error is null or Deferred) throw new Exception("Passed deferred or none to errback");
        if (called) throw new Exception("Already called back deferred!");
        called = true;
        RunCallbacks(error);
    }

    public Deferred AddCallback(CallbackFunction callback, params object?[] args) =>
        AddCallbacks(new CallbackLevel(callback, args, null, null));

    public Deferred AddErrback(CallbackFunction errback, params object?[] args) =>
        AddCallbacks(new CallbackLevel(null, null, errback, args));

    public Deferred AddBoth(CallbackFunction callback, params object?[] args) =>
        AddCallbacks(new CallbackLevel(callback, args, callback, args));

    private Deferred AddCallbacks(CallbackLevel level)
    {
        if (called && !paused)
        {
            // Settled with nothing queued: run the link straight away, without a queue.
            if (queue is null || queue.Count == 0) RunCallbacks(result, level);
            else
            {
                queue.Enqueue(level);
                RunCallbacks(result);
            }
            return this;
        }
        (queue ??= new Queue<CallbackLevel>(4)).Enqueue(level);
        return this;
    }

    /// <summary>
    /// True while unresolved or paused. Once settled, an error is raised (ending the waiting task with it);
    /// a value lets the task resume.
    /// </summary>
    public override bool KeepWaiting
    {
        get
        {
            if (!called || paused) return true;
            if (result is Exception error) ExceptionDispatchInfo.Throw(error);
            return false;
        }
    }

    /// <summary>
    /// A task body that waits for this Deferred, then raises its error or yields its result once as its
    /// current value. It cannot be reset.
    /// </summary>
    public IEnumerator WaitFor()
    {
        while (!called || paused) yield return null;
        if (result is Exception error) ExceptionDispatchInfo.Throw(error);
        yield return result;
    }

    /// <summary>
    /// One Deferred for several items: resolves with the list of their results in input order (plain items
    /// stand for themselves), or fails with the error of the first failed item in input order.
    /// </summary>
    public static DeferredList GatherResults(IEnumerable<object?> items)
    {
        var list = new DeferredList(items);
        list.AddCallback(CbGatherResults);
        return list;
    }

    private static object? CbGatherResults(object? entries, object?[] args)
    {
        var list = (List<DeferredListEntry>)entries!;
        foreach (var entry in list)
            if (!entry.isSuccess) return entry.result;
        var values = new List<object?>(list.Count);
        foreach (var entry in list) values.Add(entry.result);
        return values;
    }

    /// <param name="first">A link to run before the queued ones; appends to a settled Deferred pass it here.</param>
    private void RunCallbacks(object? value, CallbackLevel? first = null)
    {
        result = value;
        paused = true;
        while (first.HasValue || queue is { Count: > 0 })
        {
            var link = first ?? queue!.Dequeue();
            first = null;
            var onError = result is Exception;
            var function = onError ? link.eb : link.cb;
            if (function is not null)
            {
                try
                {
                    result = function(result, (onError ? link.ebArgs : link.cbArgs) ?? Array.Empty<object?>());
                }
                catch (Exception ex)
                {
                    result = ex;
                    EngineLog.Exception(ex);
                }
            }
            if (result is Deferred inner)
            {
                // The rest of the chain waits for the inner one; if it is settled this resumes at once.
                inner.AddBoth(resume ??= RunCallbacksCb);
                break;
            }
        }
        if ((queue is null || queue.Count == 0) && result is not Deferred) paused = false;
        UpdateFinalizer();
    }

    private object? RunCallbacksCb(object? innerResult, object?[] args)
    {
        RunCallbacks(innerResult);
        return null;
    }

    private void UpdateFinalizer()
    {
        var arm = called && !paused && result is Exception;
        if (arm == finalizerArmed) return;
        finalizerArmed = arm;
        if (arm) GC.ReRegisterForFinalize(this);
        else GC.SuppressFinalize(this);
    }
}
