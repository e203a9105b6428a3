/*
 * Resolves two float operands against the run context and lets ValueComparison.ByDifference apply
 * the chosen test. DoCheck passes the outcome to Deferred.Succeed even when it is false, so a
 * comparison that does not hold is an answer, not a failure. A missing operand counts as 0.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares a number with another when asked; on a match the objects behind the number are new targets.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a number compares with another as chosen.")]
public class FloatValueCondition : VUKCondition
{
    public FloatValue targetValue = new(VUKTargetType.Owner);
    public ComparisonType comparisonType;
    public FloatValue comparisonValue = new();
    public FloatValue range = new();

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
        var a = targetValue?.GetValue(context) ?? 0f;
        var b = comparisonValue?.GetValue(context) ?? 0f;
        // The range goes in as a function because only InRange resolves it. Its bound is strict: 5
        // against 3 with range 2 asks 2 < 2 and does not hold.
        var result = ValueComparison.ByDifference(comparisonType, a, b, () => range?.GetValue(context) ?? 0f, this);
        if (result) ValueComparison.AddReferenceTargets(targetValue?.referenceTarget, context, newTargets);
        return Deferred.Succeed(result);
    }
}
