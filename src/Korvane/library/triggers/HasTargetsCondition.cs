/*
 * Resolves the target once per check, so the answer and the objects handed on come from the same
 * result.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Whether the target resolves to any object; all of them become the new targets.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Checks whether the target resolves to any objects.")]
public class HasTargetsCondition : VUKCondition
{
    public VUKTarget target = new(VUKTargetType.Targeted);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // A null target counts as no objects, failing the check with newTargets unchanged.
        var found = target?.GetTargets(context) ?? new List<GameObject>();
        if (found.Count == 0) return Deferred.Succeed(false);
        // Appends, so entries already in the caller's list are kept.
        newTargets.AddRange(found);
        return Deferred.Succeed(true);
    }
}
