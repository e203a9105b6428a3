using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Follows an on/off event on every event manager of the target objects and keeps the objects for which it
/// last said on in <see cref="active"/>, turning ON while the requirement holds over them and OFF when it stops holding.
/// </summary>
public abstract class ObjectStateTrigger : VUKTrigger
{
    public VUKTarget target = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    /// <summary>Handed to the listener by reference on every later firing.</summary>
    [NonSerializedField] public List<GameObject>? active;

    /// <summary>The event followed on each event manager; its data is a boxed boolean.</summary>
    protected abstract string EventName { get; }

    /// <summary>Whether the object counts when listening starts.</summary>
    protected abstract bool Counts(GameObject obj);

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        active = new List<GameObject>();
        subscriptions = new List<EventSubscription>();
        var mine = subscriptions;
        if (checkOnStart && target is not null)
        {
            var counted = new List<GameObject>();
            target.WithTargets(context, obj =>
            {
                if (!Counts(obj)) return;
                counted.Add(obj);
                active.Add(obj);
            });
            var total = target.GetTargets(context).Count;
            if (EvaluationUtilities.Evaluate(evaluationRequirement, counted.Count, total)) Fire(true, counted);
            // A fire-once trigger stopped inside that firing follows nothing.
            if (!IsListening || !ReferenceEquals(subscriptions, mine)) return listening;
        }

        target?.WithTargets(context, obj =>
        {
            foreach (var manager in obj.GetComponents<VUKEventManager>())
                mine.Add(manager.Subscribe(EventName, OnEvent));
        });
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

    /// <summary>
    /// Moves the event's source in or out of <see cref="active"/> and fires on a change of the requirement's
    /// answer. The total is the number of subscriptions: one per event manager followed.
    /// </summary>
    public void OnEvent(VUKEvent e)
    {
        var active = this.active;
        var held = subscriptions;
        if (active is null || held is null || !IsListening) return;
        var source = e.source;
        if (e.data is true)
        {
            if (source is not null && !active.Contains(source)) active.Add(source);
        }
        else if (e.data is false && source is not null)
        {
            active.Remove(source);
        }
        var holds = EvaluationUtilities.Evaluate(evaluationRequirement, active.Count, held.Count);
        if (holds && !triggered) Fire(true, active);
        else if (!holds && triggered) Fire(false, active);
    }
}
