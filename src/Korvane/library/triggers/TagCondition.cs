/*
 * Visits the target objects once, collects those that bear the tag, and lets the evaluation
 * requirement judge the number of matches against the number visited.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Checks how many of the target objects bear a tag.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Checks how many of the target objects bear the given tag.")]
public class TagCondition : VUKCondition
{
    public VUKTarget target = new();
    public StringValue tagValue = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("tagValue"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var tag = tagValue?.GetValue(context) ?? "";
        var matched = new List<GameObject>();
        var visited = 0;
        // A null target visits nothing, so the requirement is then judged on 0 matches of 0.
        target?.WithTargets(context, obj =>
        {
            // Counted before the tag test, because untagged objects belong to the total: 2 bearers
            // among 3 objects are evaluated as 2 of 3.
            visited++;
            if (obj.CompareTag(tag)) matched.Add(obj);
        });
        var holds = EvaluationUtilities.Evaluate(evaluationRequirement, matched.Count, visited);
        // The matches become new targets only if the requirement holds; otherwise the list is left
        // as it came.
        if (holds) newTargets.AddRange(matched);
        return Deferred.Succeed(holds);
    }
}
