/*
 * Walks the target objects once, collecting those whose layer is in the mask and counting all it
 * visits, then lets the requirement judge the two numbers. The matches become new targets only
 * when it holds.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Checks how many of the target objects lie on one of the layers of a mask.</summary>
[VUKCategory("VUK/Objects")]
[VUKDescription("Checks how many of the target objects lie on one of the given layers.")]
public class LayerCondition : VUKCondition
{
    public VUKTarget target = new();
    public LayerMaskValue layers = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("layers"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // A mask the scene left out matches no layer.
        var mask = layers?.GetValue(context) ?? new LayerMask(0);
        var matched = new List<GameObject>();
        // Counted in the same walk as the matches, so matched can't exceed it: three objects with
        // two on the mask give 2 of 3. A null target leaves 0 of 0 for the requirement to judge.
        var visited = 0;
        target?.WithTargets(context, obj =>
        {
            visited++;
            if (mask.Contains(obj.Layer)) matched.Add(obj);
        });
        var holds = EvaluationUtilities.Evaluate(evaluationRequirement, matched.Count, visited);
        if (holds) newTargets.AddRange(matched);
        return Deferred.Succeed(holds);
    }
}
