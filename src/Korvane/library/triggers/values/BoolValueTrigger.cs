/*
 * Reads the flag afresh for each fire, first at start if checkOnStart is set, then at each
 * announcement, and hands on the targets of the starting context every time.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Fires the state of a flag at every announcement of it, whether or not it changed.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires ON when a flag is set and OFF when it is cleared.")]
public class BoolValueTrigger : VUKTrigger
{
    public BoolValue value = new(VUKTargetType.Owner);

    [NonSerializedField] public EventSubscription? subscription;

    public BoolValueTrigger()
    {
        checkOnStart = true;
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("value"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        // A repeated start must not subscribe again: the field holds one subscription, the only
        // one StopListening can drop.
        if (wasListening) return listening;
        var kept = context.targets;
        if (checkOnStart) Fire(Read(context), kept);
        // The fire above may make a listener stop or restart this trigger; once listenDeferred is
        // no longer this call's, subscribing would overwrite or outlive the current state.
        if (!ReferenceEquals(listenDeferred, listening)) return listening;
        subscription = value?.Subscribe(context, _ => Fire(Read(context), kept), false);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }

    private bool Read(VUKContext context) => value?.GetValue(context) ?? false;
}
