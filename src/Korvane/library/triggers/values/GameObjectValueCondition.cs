/*
 * Resolves an object value and tests it against the objects that compareTo yields, with
 * ObjectSameness deciding identity. IsNull is answered first and needs no candidates. The other
 * kinds share one candidate list, and a match adds the value itself to newTargets, not the
 * candidates.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Asks whether an object value is empty, one given object, or among given objects; a match names the value.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when an object value matches the chosen objects.")]
public class GameObjectValueCondition : VUKCondition
{
    public GameObjectValue target = new(VUKTargetType.Owner);
    public ObjectComparisonType comparison;
    public VUKTarget compareTo = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        // IsNull never reads compareTo, so an unset one is only worth a warning for the other
        // kinds.
        if (comparison != ObjectComparisonType.IsNull && (compareTo?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "compareTo", "No target is specified, so nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var v = target?.GetValue(context);
        if (comparison == ObjectComparisonType.IsNull) return Deferred.Succeed(!v.Exists());
        var candidates = compareTo?.GetTargets(context) ?? new List<GameObject>();
        // Equal needs exactly one candidate. With two candidates, one of them the value, this is
        // false, so NotEqual holds while In also holds.
        var one = candidates.Count == 1 && ObjectSameness.Same(candidates[0], v);
        var held = comparison switch
        {
            ObjectComparisonType.Equal => one,
            ObjectComparisonType.NotEqual => !one,
            ObjectComparisonType.In => candidates.Exists(c => ObjectSameness.Same(c, v)),
            ObjectComparisonType.NotIn => !candidates.Exists(c => ObjectSameness.Same(c, v)),
            _ => false,
        };
        // An empty value is no object to name.
        if (held && v.Exists()) newTargets.Add(v!);
        return Deferred.Succeed(held);
    }
}
