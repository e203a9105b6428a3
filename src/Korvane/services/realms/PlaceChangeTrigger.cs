using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>
/// What the realm and area triggers share: one global event of a place service followed while the service is
/// registered, with the watched identifier read in the listening context at each event, and edge-fired ON
/// and OFF with an empty target list. Without the service the trigger listens without ever firing.
/// </summary>
public abstract class PlaceChangeTrigger<TService> : VUKTrigger where TService : class
{
    [NonSerializedField] public EventSubscription? subscription;

    /// <summary>The watched identifier.</summary>
    private protected abstract StringValue? Watched { get; }

    private protected abstract string EventName { get; }

    /// <summary>Whether the place the trigger watches is the one this event concerns.</summary>
    private protected abstract bool Concerned(TService service, VUKEvent e, string watched);

    /// <summary>The check made at start with check-on-start.</summary>
    private protected abstract bool HoldsAtStart(TService service, string watched);

    /// <summary>An empty identifier fires ON at every event (the area triggers) instead of comparing.</summary>
    private protected virtual bool EmptyFiresAlways => false;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var service = Conductor.instance?.GetLocalServiceByInterface<TService>();
        if (service is null) return listening;
        if (checkOnStart && HoldsAtStart(service, Watched?.GetValue(context) ?? "")) Fire(true, new List<GameObject>());
        subscription = VUKEventManager.SubscribeGlobal(EventName, e =>
        {
            var watched = Watched?.GetValue(context) ?? "";
            if (watched.Length == 0 && EmptyFiresAlways)
            {
                Fire(true, new List<GameObject>());
                return;
            }
            var concerned = Concerned(service, e, watched);
            if (concerned && !triggered) Fire(true, new List<GameObject>());
            else if (!concerned && triggered) Fire(false, new List<GameObject>());
        });
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
