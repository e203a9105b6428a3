/*
 * Resolves the target objects, collects those whose own flag is set, and lets the requirement
 * judge that count against the total.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Checks how many of the target objects have their own active flag set.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Checks how many of the target objects have their own active flag set.")]
public class IsEnabledCondition : VUKCondition
{
    public VUKTarget target = new();
    public EvaluationRequirement amountEnabled = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // With no target the requirement is judged on 0 of 0, and newTargets stays as it was.
        if (target is null) return Deferred.Succeed(EvaluationUtilities.Evaluate(amountEnabled, 0, 0));
        var counted = new List<GameObject>();
        target.WithTargets(context, obj =>
        {
            // ActiveSelf ignores parents, so an object under an inactive parent still counts.
            if (obj.ActiveSelf) counted.Add(obj);
        });
        var total = target.GetTargets(context).Count;
        var holds = EvaluationUtilities.Evaluate(amountEnabled, counted.Count, total);
        // Only a passing check hands on objects: with two of three active, those two are appended,
        // after any entries already there.
        if (holds) newTargets.AddRange(counted);
        return Deferred.Succeed(holds);
    }
}
