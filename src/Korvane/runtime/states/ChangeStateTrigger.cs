using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a watched state machine enters the state of a name, and OFF when a watched machine then
/// moves to another state or to none. The name is read once, when listening starts.
/// </summary>
[VUKCategory("VUK/States")]
[VUKDescription("Fires while the state machines on its targets are in a named state.")]
public class ChangeStateTrigger : VUKTrigger
{
    public VUKTarget target = new();

    public StringValue stateName = new("");

    /// <summary>The subscriptions of the current listening, one per watched machine.</summary>
    [NonSerializedField] public Dictionary<StateMachine, EventSubscription>? subscriptions;

    /// <summary>The state name read when listening started.</summary>
    [NonSerializedField] public string? cachedStateName;

    private readonly Action<VUKEvent> onStateChange;

    public ChangeStateTrigger()
    {
        onStateChange = OnStateChange;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("stateName"));
        if (stateName is null || (!stateName.IsReference && string.IsNullOrEmpty(stateName.value)))
            results.Add(ValidationResult.Warning(this, "stateName", "State Name is blank."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;

        var watched = subscriptions = new Dictionary<StateMachine, EventSubscription>();
        cachedStateName = stateName?.GetValue(context);
        if (target is null) return listening;

        if (checkOnStart)
        {
            target.WithTargets(context, obj =>
            {
                var machine = obj.GetComponent<StateMachine>();
                if (machine is null) return;
                OnStateChange(new VUKEvent(obj, StateMachine.ChangedStateEvent, machine.CurrentState));
                // A negated trigger reports ON for a machine that starts in another state.
                if (negate && machine.CurrentState is { } current && current.GameObject.Name != stateName?.GetValue(context))
                    Fire(false, new List<GameObject> { obj });
            });
        }
        // Firing once at the start may already have ended this listening.
        if (!ReferenceEquals(listenDeferred, listening)) return listening;

        target.WithTargets(context, obj =>
        {
            var machine = obj.GetComponent<StateMachine>();
            if (machine is null) return;
            if (watched.Remove(machine, out var earlier)) earlier.Unsubscribe();
            watched[machine] = machine.Subscribe(StateMachine.ChangedStateEvent, onStateChange);
        });
        return listening;
    }

    public void OnStateChange(VUKEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var state = evt.data as State;
        if (state is null)
        {
            if (triggered) Fire(false, new List<GameObject>());
            return;
        }
        var entered = state.GameObject.Name == cachedStateName;
        if (entered == triggered) return;
        var targets = new List<GameObject>();
        var parent = state.Transform.Parent?.GameObject;
        if (parent is not null && parent.GetComponent<StateMachine>() is not null) targets.Add(parent);
        Fire(entered, targets);
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        if (subscriptions is not null)
            foreach (var subscription in subscriptions.Values) subscription.Unsubscribe();
        base.StopListening();
    }
}
