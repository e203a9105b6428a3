/*
 * Watches an object value and fires when its match with the chosen objects changes. StartListening
 * subscribes to the value and may check at once; each later announcement runs Check again. Check
 * works out whether the comparison holds and compares that with triggered, so a repeated result
 * does not fire twice. Only target is subscribed to, so a change in what compareTo resolves to is
 * noticed at the next check.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Fires when an object value starts or stops being empty, one given object, or among given objects.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when an object value starts or stops matching the chosen objects.")]
public class GameObjectValueTrigger : VUKTrigger
{
    public GameObjectValue target = new(VUKTargetType.Owner);
    public ObjectComparisonType comparison;
    public VUKTarget compareTo = new();

    [NonSerializedField] public EventSubscription? subscription;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        if ((compareTo?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "compareTo", "No target is specified, so nothing will happen."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, which may change it. A second start must not subscribe again,
        // or the first subscription would be overwritten and never released.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        // Subscribing comes before the start check, so if that check fires and stops the trigger,
        // StopListening already has the subscription to release.
        subscription = target?.Subscribe(context, _ => Check(context), false);
        if (checkOnStart) Check(context);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }

    /// <summary>Tests the value and fires on a change of state, each time with a list made for this check.</summary>
    public void Check(VUKContext context)
    {
        if (!IsListening) return;
        var v = target?.GetValue(context);
        var candidates = compareTo?.GetTargets(context) ?? new List<GameObject>();
        switch (comparison)
        {
            case ObjectComparisonType.IsNull:
                // ON carries no objects because the value is empty; OFF carries the object that
                // has now appeared.
                if (!v.Exists()) { if (!triggered) Fire(true, new List<GameObject>()); }
                else if (triggered) Fire(false, Holding(v));
                break;
            case ObjectComparisonType.Equal:
                Edge(candidates.Count == 1 && ObjectSameness.Same(candidates[0], v), candidates);
                break;
            case ObjectComparisonType.NotEqual:
                // This also needs exactly one candidate, so with none or several neither Equal nor
                // NotEqual holds.
                Edge(candidates.Count == 1 && !ObjectSameness.Same(candidates[0], v), candidates);
                break;
            case ObjectComparisonType.In:
                Edge(candidates.Exists(c => ObjectSameness.Same(c, v)), Holding(v));
                break;
            case ObjectComparisonType.NotIn:
                Edge(!candidates.Exists(c => ObjectSameness.Same(c, v)), Holding(v));
                break;
        }
    }

    /// <summary>
    /// Fires only when held differs from triggered. ON passes the given list, OFF an empty one.
    /// </summary>
    private void Edge(bool held, List<GameObject> onTargets)
    {
        if (held) { if (!triggered) Fire(true, onTargets); }
        else if (triggered) Fire(false, new List<GameObject>());
    }

    /// <summary>
    /// An empty or destroyed value gives an empty list, so listeners get no dead object.
    /// </summary>
    private static List<GameObject> Holding(GameObject? v) => v.Exists() ? new List<GameObject> { v! } : new List<GameObject>();
}
