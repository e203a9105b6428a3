using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>Compares the element count of a list value with a number; each kind of list has its own subclass.</summary>
public abstract class ListLengthCondition<T, V> : VUKCondition where V : VUKListValue<T>
{
    public V targetValue = null!;
    public ComparisonType comparisonType;
    public IntegerValue comparisonValue = new();
    public IntegerValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetValue"));
        results.AddRange(ValidateField("comparisonValue"));
        results.AddRange(ValidateField("range"));
        if (ValueComparison.IsConstant(comparisonValue) && comparisonValue.value < 0)
            results.Add(ValidationResult.Error(this, "comparisonValue", "Comparison value must be greater than -1."));
        if ((targetValue?.referenceTarget?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "targetValue", "No target is specified, so nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // Counted by the list value, so a list component or a bound data source answers for itself; no list counts 0.
        var a = targetValue?.Count(context) ?? 0;
        var b = comparisonValue?.GetValue(context) ?? 0;
        var held = ValueComparison.ByDifference(comparisonType, a, b, () => range?.GetValue(context) ?? 0, this);
        if (held) ValueComparison.AddReferenceTargets(targetValue?.referenceTarget, context, newTargets);
        return Deferred.Succeed(held);
    }
}
