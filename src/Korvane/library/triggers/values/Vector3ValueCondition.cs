/*
 * Resolves two vectors from the context and hands them to ValueComparison.Vectors, whose answer
 * comes back at once as a succeeded Deferred. Validate adds the findings for the four operand
 * fields to those of the base.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares a vector with another, directly or through its length, their dot product or their distance.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a vector compares with another as chosen.")]
public class Vector3ValueCondition : VUKCondition
{
    public Vector3Value targetValue = new(VUKTargetType.Owner);
    public VectorComparisonType comparisonType;
    public Vector3Value comparisonValue = new();
    public ComparisonType scalarComparison;
    public FloatValue scalar = new();
    public FloatValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetValue"));
        results.AddRange(ValidateField("comparisonValue"));
        results.AddRange(ValidateField("scalar"));
        results.AddRange(ValidateField("range"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // A missing operand, or one that yields null, counts as the zero vector, so the comparison
        // still takes place.
        var t = targetValue?.GetValue(context) ?? Vector3.Zero;
        var c = comparisonValue?.GetValue(context) ?? Vector3.Zero;
        // The scalar and the range go in as functions, so they are read when the comparison asks
        // for them; null gives 0.
        return Deferred.Succeed(ValueComparison.Vectors(comparisonType, t, c, scalarComparison,
            () => scalar?.GetValue(context) ?? 0f, () => range?.GetValue(context) ?? 0f, this));
    }
}
