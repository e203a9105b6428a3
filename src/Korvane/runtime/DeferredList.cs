namespace Korvane.VUK;

/// <summary>
/// Waits for every <see cref="Deferred"/> among its items and resolves once, with one entry per item in
/// input order. It never resolves with an error and never consumes its items' errors.
/// </summary>
public class DeferredList : Deferred
{
    public readonly List<DeferredListEntry> results = new();
    public int remain;
    public bool ready;

    public DeferredList(IEnumerable<object?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        CallbackFunction? gotResult = null;
        foreach (var item in items)
        {
            if (item is not Deferred deferred)
            {
                results.Add(new DeferredListEntry(true, item));
                continue;
            }
            results.Add(new DeferredListEntry(false, null));
            gotResult ??= GotResult;
            deferred.AddBoth(gotResult, results.Count - 1);
            remain++;
        }
        ready = true;
        if (remain == 0 && !called) Callback(results);
    }

    private object? GotResult(object? result, object?[] args)
    {
        remain--;
        var entry = results[(int)args[0]!];
        entry.isSuccess = result is not Exception;
        entry.result = result;
        if (ready && remain == 0 && !called) Callback(results);
        return result;
    }
}
