using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The table behind every bus: event names to subscriptions in the order they were made.
/// Firing walks a snapshot, so callbacks may subscribe, unsubscribe and fire again while it runs.
/// </summary>
internal sealed class SubscriptionTable
{
    private readonly Dictionary<string, Subscriptions> lists = new(StringComparer.Ordinal);

    /// <summary>Global tables keep a name once added; object tables drop a name whose list empties.</summary>
    private readonly bool keepEmptyNames;

    public SubscriptionTable(bool keepEmptyNames)
    {
        this.keepEmptyNames = keepEmptyNames;
    }

    public int NameCount => lists.Count;

    // Kept beside the dictionary so that pollers asking every frame read this object only.
    private bool isEmpty = true;

    public bool IsEmpty => isEmpty;

    public bool Contains(string eventName) => lists.ContainsKey(eventName);

    public IEnumerable<string> Names => lists.Keys;

    /// <summary>The live list of a name, or null; callers must not change it.</summary>
    public IReadOnlyList<EventSubscription>? Get(string eventName) =>
        lists.TryGetValue(eventName, out var entry) ? entry.List : null;

    /// <summary>Adds a new subscription of <paramref name="callback"/> held by <paramref name="manager"/> (null for the global bus).</summary>
    public EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once, IVUKEventManager? manager)
    {
        var subscription = new EventSubscription(callback, once, eventName, manager);
        Add(eventName, subscription);
        return subscription;
    }

    public void Add(string eventName, EventSubscription subscription)
    {
        if (!lists.TryGetValue(eventName, out var entry))
        {
            entry = new Subscriptions();
            lists.Add(eventName, entry);
            isEmpty = false;
        }
        entry.Add(subscription);
    }

    public void Remove(string eventName, EventSubscription? subscription)
    {
        if (!lists.TryGetValue(eventName, out var entry)) return;
        entry.Remove(subscription);
        if (entry.List.Count == 0 && !keepEmptyNames)
        {
            lists.Remove(eventName);
            isEmpty = lists.Count == 0;
        }
    }

    public void Clear()
    {
        lists.Clear();
        isEmpty = true;
    }

    /// <summary>
    /// Fires the name from <paramref name="source"/>, building the event only when the name has a list. Returns the
    /// once-only subscriptions that were called, for the caller to remove through its own unsubscribe, or null.
    /// </summary>
    public List<EventSubscription>? Fire(string eventName, GameObject? source, object? data, VUKContext? context) =>
        lists.TryGetValue(eventName, out var entry) ? Dispatch(entry, new VUKEvent(source, eventName, data, context), source) : null;

    /// <summary>
    /// Like <see cref="Fire"/>, with a new context owned by <paramref name="contextOwner"/> made only when the name
    /// has a list: nobody would ever see the context of a firing that reaches no one.
    /// </summary>
    public List<EventSubscription>? FireWithNewContext(string eventName, GameObject? source, object? data, GameObject? contextOwner) =>
        lists.TryGetValue(eventName, out var entry)
            ? Dispatch(entry, new VUKEvent(source, eventName, data, new VUKContext(contextOwner)), source)
            : null;

    /// <summary>
    /// Calls every subscription of the name as it stood when the firing began. A failing callback is
    /// logged against <paramref name="logContext"/> and the others still run. Returns the once-only
    /// subscriptions that were called, for the caller to remove through its own unsubscribe, or null.
    /// </summary>
    private static List<EventSubscription>? Dispatch(Subscriptions entry, VUKEvent evt, EngineObject? logContext)
    {
        // The snapshot is never changed once handed out: a change to the list makes the next firing take a new one.
        var snapshot = entry.Snapshot();
        List<EventSubscription>? toRemove = null;
        var i = 0;
        while (i < snapshot.Length)
        {
            // One guarded loop per firing; after a failing callback it resumes with the next one.
            try
            {
                for (; i < snapshot.Length; i++)
                {
                    var subscription = snapshot[i];
                    var callback = subscription.callback;
                    if (callback is null) continue;
                    if (subscription.once) (toRemove ??= new List<EventSubscription>()).Add(subscription);
                    callback(evt);
                }
            }
            catch (Exception ex)
            {
                i++;
                EngineLog.Exception(ex, logContext);
            }
        }
        return toRemove;
    }

    /// <summary>One name's subscriptions, with the array that firings walk, copied again only after a change.</summary>
    private sealed class Subscriptions
    {
        public readonly List<EventSubscription> List = new();
        private EventSubscription[]? snapshot;

        public void Add(EventSubscription subscription)
        {
            List.Add(subscription);
            snapshot = null;
        }

        public void Remove(EventSubscription? subscription)
        {
            for (var i = 0; i < List.Count; i++)
            {
                // By identity: a subclass that redefines equality must not remove someone else's handle.
                if (!ReferenceEquals(List[i], subscription)) continue;
                List.RemoveAt(i);
                snapshot = null;
                return;
            }
        }

        public EventSubscription[] Snapshot() => snapshot ??= List.ToArray();
    }
}
