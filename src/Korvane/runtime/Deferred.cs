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
    private DeferredLinkQueue links;
    private CallbackFunction? resume;
    private readonly int generation;

    // Only a Deferred settled on an error has anything to report when it is discarded. The report is a
    // separate small object made at that moment, so the Deferred itself never pays for a finalizer.
    private UnhandledErrorReport? report;

    static Deferred()
    {
        EngineLoop.GetSystem<UnhandledDeferredErrors>();
    }

    public Deferred()
    {
        generation = UnhandledDeferredErrors.Generation;
    }

    /// <summary>Links not yet run, first to run first.</summary>
    public IReadOnlyCollection<CallbackLevel> callbacks =>
        links.IsEmpty ? Array.Empty<CallbackLevel>() : links.ToLevels();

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
        AddCallbacks(new DeferredLink(callback, null, args ?? Array.Empty<object?>()));

    public Deferred AddErrback(CallbackFunction errback, params object?[] args) =>
        AddCallbacks(new DeferredLink(null, errback, args ?? Array.Empty<object?>()));

    public Deferred AddBoth(CallbackFunction callback, params object?[] args) =>
        AddCallbacks(new DeferredLink(callback, callback, args ?? Array.Empty<object?>()));

    private Deferred AddCallbacks(in DeferredLink level)
    {
        if (called && !paused && links.IsEmpty)
        {
            // Settled with nothing queued: run the link straight away, without queueing it.
            paused = true;
            if (!RunLink(in level) && !RunQueued()) Settle();
            return this;
        }
        links.Enqueue(in level);
        if (called && !paused) RunCallbacks(result);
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

    private void RunCallbacks(object? value)
    {
        result = value;
        paused = true;
        if (!RunQueued()) Settle();
    }

    /// <summary>Runs queued links until the queue is dry, or until one hands the chain to a Deferred it returned (true).</summary>
    private bool RunQueued()
    {
        while (!links.IsEmpty)
            if (RunLink(links.Dequeue())) return true;
        return false;
    }

    /// <summary>
    /// Runs one link on the side of the current result. True when the link returned a Deferred: the rest of the
    /// chain is then that one's to resume, and has already run if it was settled.
    /// </summary>
    private bool RunLink(in DeferredLink link)
    {
        var current = result;
        var onError = current is Exception;
        var function = onError ? link.Errback : link.Callback;
        if (function is null) return false;
        try
        {
            current = function(current, link.Args);
        }
        catch (Exception ex)
        {
            current = ex;
            EngineLog.Exception(ex);
        }
        result = current;
        if (current is not Deferred inner) return false;
        inner.AddBoth(resume ??= RunCallbacksCb);
        // Still waiting: a chain paused on a pending Deferred has nothing to report meanwhile.
        if (ReferenceEquals(result, inner)) report?.Disarm();
        return true;
    }

    /// <summary>Ends a run that drained the chain: unpauses, and arms the report while the result is an error.</summary>
    private void Settle()
    {
        links.Clear();
        paused = false;
        if (result is Exception error) (report ??= new UnhandledErrorReport(generation)).Arm(error);
        else report?.Disarm();
    }

    private object? RunCallbacksCb(object? innerResult, object?[] args)
    {
        RunCallbacks(innerResult);
        return null;
    }
}
