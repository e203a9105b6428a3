/*
 * Turns each global time-scale event into an ON firing: StartListening subscribes OnEvent, which
 * passes the event's source to Fire, and StopListening drops the subscription.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires ON at every change of the time scale made through <see cref="VUKTime.timeScale"/>.</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Fires whenever the time scale is changed.")]
public class TimeScaleChangedTrigger : VUKTrigger
{
    public const string TIMESCALE_EVENT_NAME = "TimeScaleChanged";

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, since afterwards a first start could not be told from a
        // repeated one. A repeated start keeps the existing subscription; a second one would make
        // OnEvent run twice per event.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        subscriptions = new List<EventSubscription> { VUKEventManager.SubscribeGlobal(TIMESCALE_EVENT_NAME, OnEvent) };
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        var held = subscriptions;
        subscriptions = null;
        if (held is not null)
            foreach (var subscription in held) subscription.Unsubscribe();
        base.StopListening();
    }

    public void OnEvent(VUKEvent e)
    {
        var targets = new List<GameObject>();
        // An event whose source is missing or no longer exists still fires, with an empty target
        // list.
        if (e.source.Exists()) targets.Add(e.source!);
        Fire(true, targets);
    }
}
