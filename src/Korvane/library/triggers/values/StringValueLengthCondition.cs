/*
 * Measures a text and compares its length with a number through ValueComparison.ByDifference.
 * Validate reports doubtful settings, while DoCheck resolves the operands and, on a match, adds
 * the objects behind the text to newTargets. A missing number counts as 0.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares the length of a text, in UTF-16 units, with a number.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when the length of a text compares with a number as chosen.")]
public class StringValueLengthCondition : VUKCondition
{
    public StringValue target = new(VUKTargetType.Owner);
    public ComparisonType comparisonType;
    public IntegerValue compareTo = new();
    public IntegerValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        // Only a constant can be judged here, since a referenced number is not known until it is
        // resolved. A length is never below 0, so a negative constant could never be equalled.
        if (ValueComparison.IsConstant(compareTo) && compareTo.value < 0)
            results.Add(ValidationResult.Warning(this, "compareTo", "The number to compare to needs to be greater than -1."));
        if ((target?.referenceTarget?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified so nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // A missing text has no characters.
        var a = target?.GetValue(context)?.Length ?? 0;
        var b = compareTo?.GetValue(context) ?? 0;
        // InRange is strict: length 4 against 5 with range 2 holds (1 < 2), but against 6 it does
        // not (2 < 2).
        var held = ValueComparison.ByDifference(comparisonType, a, b, () => range?.GetValue(context) ?? 0, this);
        if (held) ValueComparison.AddReferenceTargets(target?.referenceTarget, context, newTargets);
        return Deferred.Succeed(held);
    }
}
