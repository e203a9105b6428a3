using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a vector starts to compare with another as chosen, and OFF when it stops; it re-checks
/// whenever one of its operands announces a change.
/// </summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when a vector starts or stops comparing with another as chosen.")]
public class Vector3ValueTrigger : VUKTrigger
{
    public Vector3Value target = new(VUKTargetType.Owner);
    public Vector3Value comparison = new();
    public VectorComparisonType comparisonType;
    public ComparisonType scalarComparison;
    public FloatValue scalar = new();
    public FloatValue range = new();

    /// <summary>One entry per operand; a constant's entry is empty.</summary>
    [NonSerializedField] public List<EventSubscription?> subscriptions = new();

    [NonSerializedField] public VUKContext? context;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("scalar"));
        results.AddRange(ValidateField("range"));
        if (ValueComparison.IsConstant(range) && range.value < 0f)
            results.Add(ValidationResult.Error(this, "range", "Range must be greater than 0."));
        return results;
    }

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
        subscriptions.Add(target?.Subscribe(context, HandleEvent, false));
        subscriptions.Add(comparison?.Subscribe(context, HandleEvent, false));
        subscriptions.Add(scalar?.Subscribe(context, HandleEvent, false));
        subscriptions.Add(range?.Subscribe(context, HandleEvent, false));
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

    public bool Check(VUKContext context)
    {
        // Nothing is added to the new targets: this trigger always fires with an empty list.
        var t = target?.GetValue(context) ?? Vector3.Zero;
        var c = comparison?.GetValue(context) ?? Vector3.Zero;
        return ValueComparison.Vectors(comparisonType, t, c, scalarComparison,
            () => scalar?.GetValue(context) ?? 0f, () => range?.GetValue(context) ?? 0f, this);
    }
}
