using System.Buffers;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The table behind every bus: event names to subscriptions in the order they were made.
/// Firing walks a snapshot, so callbacks may subscribe, unsubscribe and fire again while it runs.
/// </summary>
internal sealed class SubscriptionTable
{
    private readonly Dictionary<string, List<EventSubscription>> lists = new(StringComparer.Ordinal);

    /// <summary>Global tables keep a name once added; object tables drop a name whose list empties.</summary>
    private readonly bool keepEmptyNames;

    public SubscriptionTable(bool keepEmptyNames)
    {
        this.keepEmptyNames = keepEmptyNames;
    }

    public int NameCount => lists.Count;

    public bool IsEmpty => lists.Count == 0;

    public bool Contains(string eventName) => lists.ContainsKey(eventName);

    public IEnumerable<string> Names => lists.Keys;

    /// <summary>The live list of a name, or null; callers must not change it.</summary>
    public IReadOnlyList<EventSubscription>? Get(string eventName) =>
        lists.TryGetValue(eventName, out var list) ? list : null;

    /// <summary>Adds a new subscription of <paramref name="callback"/> held by <paramref name="manager"/> (null for the global bus).</summary>
    public EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once, IVUKEventManager? manager)
    {
        var subscription = new EventSubscription(callback, once, eventName, manager);
        Add(eventName, subscription);
        return subscription;
    }

    public void Add(string eventName, EventSubscription subscription)
    {
        if (!lists.TryGetValue(eventName, out var list))
        {
            list = new List<EventSubscription>();
            lists.Add(eventName, list);
        }
        list.Add(subscription);
    }

    public void Remove(string eventName, EventSubscription? subscription)
    {
        if (!lists.TryGetValue(eventName, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            // By identity: a subclass that redefines equality must not remove someone else's handle.
            if (!ReferenceEquals(list[i], subscription)) continue;
            list.RemoveAt(i);
            break;
        }
        if (list.Count == 0 && !keepEmptyNames) lists.Remove(eventName);
    }

    public void Clear() => lists.Clear();

    /// <summary>
    /// Fires the name from <paramref name="source"/>, building the event only when the name has a list. Returns the
    /// once-only subscriptions that were called, for the caller to remove through its own unsubscribe, or null.
    /// </summary>
    public List<EventSubscription>? Fire(string eventName, GameObject? source, object? data, VUKContext? context) =>
        lists.TryGetValue(eventName, out var list) ? Dispatch(list, new VUKEvent(source, eventName, data, context), source) : null;

    /// <summary>
    /// Calls every subscription of the name as it stood when the firing began. A failing callback is
    /// logged against <paramref name="logContext"/> and the others still run. Returns the once-only
    /// subscriptions that were called, for the caller to remove through its own unsubscribe, or null.
    /// </summary>
    private static List<EventSubscription>? Dispatch(IReadOnlyList<EventSubscription> list, VUKEvent evt, EngineObject? logContext)
    {
        var count = list.Count;
        if (count == 0) return null;
        // A rented snapshot keeps firing free of allocations beyond the event itself.
        var snapshot = ArrayPool<EventSubscription>.Shared.Rent(count);
        List<EventSubscription>? toRemove = null;
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = list[i];
            for (var i = 0; i < count; i++)
            {
                var subscription = snapshot[i];
                var callback = subscription.callback;
                if (callback is null) continue;
                if (subscription.once) (toRemove ??= new List<EventSubscription>()).Add(subscription);
                try
                {
                    callback(evt);
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex, logContext);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<EventSubscription>.Shared.Return(snapshot);
        }
        return toRemove;
    }
}
