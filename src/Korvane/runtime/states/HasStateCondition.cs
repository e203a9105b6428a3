/*
 * Counts the states found on and below the target objects, and how many of them have an object
 * name equal to the wanted one. The two counts go to EvaluationUtilities, which decides by the
 * chosen requirement whether the condition holds. The check finishes at once, so its Deferred is
 * already resolved when returned.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Asks how many of the states on and below the target objects, active or not, current or not, bear a name.
/// </summary>
[VUKCategory("VUK/States")]
[VUKDescription("Holds when the required number of the states on its targets bear a name.")]
public class HasStateCondition : VUKCondition
{
    public VUKTarget target = new();

    public StringValue stateName = new("");

    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("stateName"));
        if (target is { type: VUKTargetType.None })
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        if (stateName is null || string.IsNullOrEmpty(stateName.value))
            results.Add(ValidationResult.Warning(this, "stateName", "No stateName is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var total = 0;
        var match = 0;
        if (target is not null)
        {
            // If one target lies below another, the states under it are counted once for each, in
            // both totals.
            foreach (var obj in target.GetTargets(context))
            {
                if (!obj.Exists()) continue;
                foreach (var state in obj.GetComponentsInChildren<State>(includeInactive: true))
                {
                    total++;
                    // The comparison is case-sensitive, and the name is read again for each state.
                    if (string.Equals(state.GameObject.Name, stateName?.GetValue(context), StringComparison.Ordinal)) match++;
                }
            }
        }
        // With no target or no states found, both counts are 0 and the requirement alone settles
        // the answer.
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, match, total));
    }
}
