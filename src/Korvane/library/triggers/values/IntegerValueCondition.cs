/*
 * Resolves two integer operands against the run context and lets ValueComparison.ByDifference
 * apply the chosen test. DoCheck passes the outcome to Deferred.Succeed even when it is false, so
 * a comparison that does not hold is an answer, not a failure. A missing operand counts as 0.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares a whole number with another when asked; on a match the objects behind the number are new targets.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a whole number compares with another as chosen.")]
public class IntegerValueCondition : VUKCondition
{
    public IntegerValue targetValue = new(VUKTargetType.Owner);
    public ComparisonType comparisonType;
    public IntegerValue comparisonValue = new();
    public IntegerValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetValue"));
        results.AddRange(ValidateField("comparisonValue"));
        results.AddRange(ValidateField("range"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var a = targetValue?.GetValue(context) ?? 0;
        var b = comparisonValue?.GetValue(context) ?? 0;
        // The integers widen to double, so the InRange subtraction cannot overflow: 2147483647
        // against -1 differs by 2147483648 instead of wrapping round.
        var result = ValueComparison.ByDifference(comparisonType, a, b, () => range?.GetValue(context) ?? 0, this);
        if (result) ValueComparison.AddReferenceTargets(targetValue?.referenceTarget, context, newTargets);
        return Deferred.Succeed(result);
    }
}
