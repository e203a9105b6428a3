using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shared listening for triggers that compare value operands: fires ON when the comparison starts to hold and
/// OFF when it stops, re-checking whenever one of the operands announces a change.
/// </summary>
public abstract class OperandComparisonTrigger : VUKTrigger
{
    /// <summary>One entry per operand; a constant's entry is empty.</summary>
    [NonSerializedField] public List<EventSubscription?> subscriptions = new();

    [NonSerializedField] public VUKContext? context;

    /// <summary>The operands whose changes re-check the comparison, in subscription order.</summary>
    protected abstract IEnumerable<IVUKValue?> Operands();

    public abstract bool Check(VUKContext context);

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        newTargets = new List<GameObject>();
        subscriptions = new List<EventSubscription?>();
        if (checkOnStart && Check(context)) Fire(true, newTargets);
        this.context = context;
        // A fire-once trigger that fired on start has stopped: subscribing now would leave handlers nobody removes.
        if (!ReferenceEquals(listenDeferred, listening)) return listening;
        foreach (var operand in Operands())
            subscriptions.Add(operand?.Subscribe(context, HandleEvent, false));
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        ValueComparison.UnsubscribeAll(subscriptions);
        base.StopListening();
    }

    public void HandleEvent(VUKEvent e)
    {
        if (!IsListening) return;
        var held = Check(context ?? new VUKContext());
        if (held && !triggered) Fire(true, newTargets);
        else if (!held && triggered) Fire(false, newTargets);
    }
}
