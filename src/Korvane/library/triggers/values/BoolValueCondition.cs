/*
 * Answers the check at once with the flag's value as read in the given context; a missing value
 * object counts as false, and the new targets stay untouched.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("VUK/Values")]
[VUKDescription("Holds while a flag is set.")]
public class BoolValueCondition : VUKCondition
{
    public BoolValue targetValue = new(VUKTargetType.Owner);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetValue"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(targetValue?.GetValue(context) ?? false);
}
