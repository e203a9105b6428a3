using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The handle of one subscription, kept by whoever must unsubscribe it. A firing already under way
/// skips a handle whose callback has been cleared.
/// </summary>
public class EventSubscription
{
    public Action<VUKEvent>? callback;
    public bool once;
    public string? eventName;
    /// <summary>The bus it was made on; null for the global bus.</summary>
    public IVUKEventManager? manager;

    public EventSubscription()
    {
    }

    public EventSubscription(Action<VUKEvent>? callback, bool once, string? eventName, IVUKEventManager? manager)
    {
        this.callback = callback;
        this.once = once;
        this.eventName = eventName;
        this.manager = manager;
    }

    public virtual void Unsubscribe()
    {
        if (manager is not null)
        {
            // A destroyed manager's table went with it; there is nothing left to remove from.
            if (!(manager is EngineObject owner && owner.IsDestroyed) && eventName is not null)
                manager.Unsubscribe(eventName, this);
        }
        else if (eventName is not null)
        {
            VUKEventManager.UnsubscribeGlobal(eventName, this);
        }
        manager = null;
        callback = null;
    }
}
