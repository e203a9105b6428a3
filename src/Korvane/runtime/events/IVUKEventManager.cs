namespace Korvane.VUK;

/// <summary>A named-event bus: an object's event manager, or a service.</summary>
public interface IVUKEventManager
{
    EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once = false);

    void Unsubscribe(string eventName, EventSubscription callbackHolder);

    void FireEvent(string eventName, object? data);
}
