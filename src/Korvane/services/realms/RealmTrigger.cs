using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>
/// What the enter and leave realm triggers share: listening to one global realm event while a realm service
/// exists, with the realm identifier read in the listening context, and edge-fired ON and OFF.
/// </summary>
public abstract class RealmTrigger : VUKTrigger
{
    public StringValue realmID = new();

    [NonSerializedField] public EventSubscription? subscription;

    private protected abstract string EventName { get; }

    /// <summary>Whether the realm the trigger watches is the one concerned: entered, or being left.</summary>
    private protected abstract bool Concerned(IRealmService service, VUKEvent e, string watched);

    /// <summary>The check made at start with check-on-start.</summary>
    private protected abstract bool HoldsAtStart(IRealmService service, string watched);

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), realmID, "realmID");

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var service = Conductor.instance?.GetLocalServiceByInterface<IRealmService>();
        if (service is null) return listening;
        if (checkOnStart && HoldsAtStart(service, realmID?.GetValue(context) ?? "")) Fire(true, new List<GameObject>());
        subscription = VUKEventManager.SubscribeGlobal(EventName, e =>
        {
            var concerned = Concerned(service, e, realmID?.GetValue(context) ?? "");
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
