using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Gives its object a named-event bus. The static members are the one global bus of the process,
/// which survives scene loads; its subscriptions stay until their holders unsubscribe them.
/// </summary>
public partial class VUKEventManager : VUKComponent, IVUKEventManager
{
    private static readonly SubscriptionTable globalCallbacks = new(keepEmptyNames: true);

    /// <summary>This object's bus; it holds a name only while someone listens to it.</summary>
    private protected readonly SubscriptionTable callbacks = new(keepEmptyNames: false);

    static VUKEventManager()
    {
        EngineLoop.Resetting += globalCallbacks.Clear;
    }

    /// <summary>True while nobody listens to this bus at all; pollers skip their work then.</summary>
    public bool HasNoSubscribers => callbacks.IsEmpty;

    /// <summary>Whether anyone listens to the name on this bus.</summary>
    public bool HasSubscribers(string eventName) => callbacks.Contains(eventName);

    internal SubscriptionTable Callbacks => callbacks;

    internal static SubscriptionTable GlobalCallbacks => globalCallbacks;

    public virtual EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once = false) =>
        callbacks.Subscribe(eventName, callback, once, this);

    public virtual void Unsubscribe(string eventName, EventSubscription callbackHolder) =>
        callbacks.Remove(eventName, callbackHolder);

    public virtual void FireEvent(string eventName, object? data)
    {
        var owner = GameObject;
        RemoveOnceOnly(eventName, callbacks.FireWithNewContext(eventName, owner, data, owner));
    }

    public virtual void FireEvent(string eventName, object? data, VUKContext? context)
    {
        RemoveOnceOnly(eventName, callbacks.Fire(eventName, GameObject, data, context));
    }

    private void RemoveOnceOnly(string eventName, List<EventSubscription>? toRemove)
    {
        if (toRemove is null) return;
        foreach (var subscription in toRemove) Unsubscribe(eventName, subscription);
    }

    public static EventSubscription SubscribeGlobal(string eventName, Action<VUKEvent> callback, bool once = false) =>
        globalCallbacks.Subscribe(eventName, callback, once, null);

    public static void UnsubscribeGlobal(string eventName, EventSubscription callbackHolder) =>
        globalCallbacks.Remove(eventName, callbackHolder);

    public static void FireGlobalEvent(GameObject? source, string eventName, object? data)
    {
        RemoveOnceOnlyGlobal(eventName, globalCallbacks.FireWithNewContext(eventName, source, data, source));
    }

    public static void FireGlobalEvent(GameObject? source, string eventName, object? data, VUKContext? context)
    {
        RemoveOnceOnlyGlobal(eventName, globalCallbacks.Fire(eventName, source, data, context));
    }

    private static void RemoveOnceOnlyGlobal(string eventName, List<EventSubscription>? toRemove)
    {
        if (toRemove is null) return;
        foreach (var subscription in toRemove) UnsubscribeGlobal(eventName, subscription);
    }
}
