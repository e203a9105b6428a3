/*
 * Subtracts the comparison value from the current time scale and judges the sign or size of the
 * difference; the new targets are left untouched.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares the game's time scale with a number.</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Compares the game's time scale with a number.")]
public class TimeScaleCondition : VUKCondition
{
    public ComparisonType comparisonType;
    public FloatValue comparison = new();

    /// <summary>Tolerance of <see cref="ComparisonType.InRange"/>, exclusive.</summary>
    public FloatValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("range"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // In double: a huge scale minus a huge negative number stays finite.
        var d = (double)Time.TimeScale - (comparison?.GetValue(context) ?? 0f);
        // Equal is an exact test without tolerance. InRange is strict: scale 1 against 0.5 gives d
        // = 0.5, which fails with range 0.5 and passes with 0.6, so range 0 (or a null range)
        // fails even for equal values. None holds without comparing, while a value outside the
        // enum fails.
        return Deferred.Succeed(comparisonType switch
        {
            ComparisonType.Equal => d == 0,
            ComparisonType.NotEqual => d != 0,
            ComparisonType.GreaterThan => d > 0,
            ComparisonType.LessThan => d < 0,
            ComparisonType.InRange => Math.Abs(d) < (range?.GetValue(context) ?? 0f),
            ComparisonType.GreaterThanOrEqualTo => d >= 0,
            ComparisonType.LessThanOrEqualTo => d <= 0,
            ComparisonType.None => true,
            _ => false,
        });
    }
}
