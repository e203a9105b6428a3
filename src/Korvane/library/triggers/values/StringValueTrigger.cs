using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Fires ON when a text starts to match another (exactly, or by containing it) and OFF when it stops.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when a text starts or stops matching another.")]
public class StringValueTrigger : VUKTrigger
{
    public StringValue target = new(VUKTargetType.Owner);
    /// <summary>Equal fires on a match, NotEqual on a mismatch; any other kind never holds.</summary>
    public ComparisonType comparison;
    public bool contains;
    public StringValue compareTo = new();

    [NonSerializedField] public List<EventSubscription?> subscriptions = new();

    private VUKContext? cachedContext;

    // The trigger's own list of matched objects. Kept apart from newTargets because the start fire hands the
    // listener the run context's target list, which later checks must not grow.
    private List<GameObject> collected = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        newTargets = collected = new List<GameObject>();
        subscriptions = new List<EventSubscription?>();
        cachedContext = context;
        if (checkOnStart && Check(context)) Fire(true, context.targets);
        if (!ReferenceEquals(listenDeferred, listening)) return listening;
        subscriptions.Add(target?.Subscribe(context, OnTargetChanged, false));
        subscriptions.Add(compareTo?.Subscribe(context, OnCompareToChanged, false));
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        ValueComparison.UnsubscribeAll(subscriptions);
        base.StopListening();
    }

    private void OnTargetChanged(VUKEvent e) => Recheck();

    private void OnCompareToChanged(VUKEvent e)
    {
        collected = new List<GameObject>();
        Recheck();
    }

    private void Recheck()
    {
        if (!IsListening) return;
        var held = Check(cachedContext ?? new VUKContext());
        if (held && !triggered) Fire(true, collected);
        else if (!held && triggered) Fire(false, collected);
    }

    public bool Check(VUKContext context) => comparison switch
    {
        ComparisonType.Equal => Compare(context),
        ComparisonType.NotEqual => !Compare(context),
        _ => false,
    };

    /// <summary>Ordinal and case-sensitive; a missing text matches nothing.</summary>
    public bool Compare(VUKContext context)
    {
        var s = target?.GetValue(context);
        var t = compareTo?.GetValue(context);
        var match = t is not null && s is not null
            && (string.Equals(s, t, StringComparison.Ordinal) || (contains && s.Contains(t, StringComparison.Ordinal)));
        if (match) ValueComparison.AddReferenceTargets(target?.referenceTarget, context, collected);
        return match;
    }
}
