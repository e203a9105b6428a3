using Korvane.Engine;
using Korvane.Names;

namespace Korvane.VUK;

/// <summary>
/// Base of every service the <see cref="Conductor"/> hosts: the service's own named-event bus, its entry in
/// the name registry, switching its object on and off, and gathering components from its direct children.
/// </summary>
public abstract class ServiceBehaviour : Behaviour, IVUKEventManager
{
    private WeakReference<INameService>? weakNameService;
    private readonly SubscriptionTable callbacks = new(keepEmptyNames: false);

    /// <summary>Whether the service's object is itself switched on (its parents aside).</summary>
    public bool Active
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }

    internal SubscriptionTable Callbacks => callbacks;

    public virtual EventSubscription Subscribe(string eventName, Action<VUKEvent> callback, bool once = false) =>
        callbacks.Subscribe(eventName, callback, once, this);

    public virtual void Unsubscribe(string eventName, EventSubscription callbackHolder) =>
        callbacks.Remove(eventName, callbackHolder);

    /// <summary>Fires on the service's own bus; the event names the service's object and carries no context.</summary>
    public virtual void FireEvent(string eventName, object? data)
    {
        var toRemove = callbacks.Fire(eventName, GameObject, data, context: null);
        if (toRemove is null) return;
        foreach (var subscription in toRemove) Unsubscribe(eventName, subscription);
    }

    protected override void Start() => RegisterWithNameService();

    protected override void OnDestroy()
    {
        if (weakNameService is null || !weakNameService.TryGetTarget(out var names)) return;
        if (names is EngineObject obj && obj.IsDestroyed) return;
        names.Remove(GameObject);
    }

    public void RegisterWithNameService()
    {
        var host = Conductor.instance;
        if (host is null) return;
        var names = host.GetLocalServiceByInterface<INameService>();
        weakNameService = names is null ? null : new WeakReference<INameService>(names);
        names?.Register(GameObject);
    }

    /// <summary>The first T of each direct child whose own active flag is set, in child order, that the filter accepts.</summary>
    public List<T> FilterChildren<T>(Func<T, bool>? filter = null) where T : class
    {
        var found = new List<T>();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var component = child.GetComponent<T>();
            if (component is not null && (filter is null || filter(component))) found.Add(component);
        }
        return found;
    }
}
