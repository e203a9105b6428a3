using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// A condition that holds when the number of its child conditions that hold meets its requirement. Every
/// child is asked with the same context and target list, so all their matches reach the caller.
/// </summary>
[VUKAllowSubObjects(typeof(VUKCondition))]
[VUKDescription("Holds when the required number of its child conditions hold.")]
public class ConditionList : VUKCondition
{
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (FilterChildren<VUKCondition>().Count == 0)
            results.Add(ValidationResult.Warning(this, "", "No child conditions have been added. This is probably not what you want."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var conditions = FilterChildren<VUKCondition>();
        if (conditions.Count == 0) return Deferred.Succeed(true);
        var checks = new List<object?>(conditions.Count);
        foreach (var condition in conditions) checks.Add(condition.Check(context, newTargets));
        var total = conditions.Count;
        var requirement = evaluationRequirement;
        var answer = new DeferredList(checks).AddCallback((entries, _) =>
        {
            var match = 0;
            foreach (var entry in (List<DeferredListEntry>)entries!)
                if (entry.isSuccess && entry.result is true) match++;
            return EvaluationUtilities.Evaluate(requirement, match, total);
        });
        // A failed child only counts as not holding; its error goes no further.
        foreach (var check in checks) ((Deferred)check!).AddErrback(static (_, _) => false);
        return answer;
    }
}
