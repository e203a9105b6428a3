using Korvane.Engine;
using Korvane.Realms;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Areas;

/// <summary>
/// What the enter and leave area triggers share: one global area event followed while an area service exists,
/// with the area identifier read in the listening context. An empty identifier fires ON at every event. They
/// keep listening across area changes, so their last state survives them.
/// </summary>
public abstract class AreaTrigger : VUKTrigger
{
    public StringValue areaID = new();

    [NonSerializedField] public EventSubscription? subscription;

    public override bool ReloadOnAreaChange => false;

    private protected abstract string EventName { get; }

    private protected abstract bool Concerned(IAreaService service, VUKEvent e, string watched);

    private protected abstract bool HoldsAtStart(IAreaService service, string watched);

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), areaID, "areaID");

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var service = Conductor.instance?.GetLocalServiceByInterface<IAreaService>();
        if (service is null) return listening;
        if (checkOnStart && HoldsAtStart(service, areaID?.GetValue(context) ?? "")) Fire(true, new List<GameObject>());
        subscription = VUKEventManager.SubscribeGlobal(EventName, e =>
        {
            var watched = areaID?.GetValue(context) ?? "";
            if (watched.Length == 0)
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
