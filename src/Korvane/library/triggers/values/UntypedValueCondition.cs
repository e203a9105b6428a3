/*
 * Resolves two untyped values and compares them by reference, or looks for the first inside the
 * second when that is a list. Both values are resolved whatever the kind, and a match adds nothing
 * to newTargets.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares two values of any kind by identity: one and the same object, not equal contents.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a value is missing, is another value, or is in a list.")]
public class UntypedValueCondition : VUKCondition
{
    public UntypedValue target = new(VUKTargetType.Owner);
    public ObjectComparisonType comparison;
    public UntypedValue compareTo = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var v = target?.GetValue(context);
        var w = compareTo?.GetValue(context);
        // Numbers arrive boxed, so two separate boxes holding 5 are not Equal. IsNull tests the
        // bare reference, so a destroyed engine object still counts as present.
        return Deferred.Succeed(comparison switch
        {
            ObjectComparisonType.IsNull => v is null,
            ObjectComparisonType.Equal => ReferenceEquals(v, w),
            ObjectComparisonType.NotEqual => !ReferenceEquals(v, w),
            ObjectComparisonType.In => In(v, w),
            ObjectComparisonType.NotIn => !In(v, w),
            _ => false,
        });
    }

    /// <summary>
    /// Anything that is not an IList contains nothing, so NotIn holds for it. A null value is found
    /// if the list has a null element.
    /// </summary>
    private static bool In(object? v, object? w)
    {
        if (w is not IList list) return false;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], v)) return true;
        return false;
    }
}
