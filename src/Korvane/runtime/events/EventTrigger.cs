using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON, with the event's source as the new target, whenever a named event arrives on the buses of its
/// target objects (every event manager on each), or on the global bus when the target is none. The targets and
/// the name are read once, when listening starts.
/// </summary>
[VUKDescription("Fires ON whenever a named event arrives on its targets or on the global bus.")]
public class EventTrigger : VUKTrigger
{
    /// <summary>Whose buses to listen to; a target of type None means the global bus.</summary>
    public VUKTarget target = new();

    public StringValue eventName = new("");

    /// <summary>The subscriptions of the current listening; none while idle.</summary>
    [NonSerializedField] public List<EventSubscription>? subscriptions;

    private readonly Action<VUKEvent> onEvent;

    public EventTrigger()
    {
        onEvent = OnEvent;
    }

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("eventName"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        subscriptions = new List<EventSubscription>();
        if (target is not null && target.type != VUKTargetType.None)
        {
            target.WithTargets(context, obj =>
            {
                foreach (var manager in obj.GetComponents<VUKEventManager>())
                {
                    var name = EventNames.Read(eventName, context, this);
                    if (name is null) return;
                    subscriptions.Add(manager.Subscribe(name, onEvent));
                }
            });
        }
        else
        {
            var name = EventNames.Read(eventName, context, this);
            if (name is not null) subscriptions.Add(VUKEventManager.SubscribeGlobal(name, onEvent));
        }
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

    public void OnEvent(VUKEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var hit = new List<GameObject>();
        if (evt.source is not null) hit.Add(evt.source);
        Fire(true, hit);
    }
}
