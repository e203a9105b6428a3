/*
 * Tests whether each start position can reach each end position in a straight line over the
 * navigation mesh. DoCheck counts the clear pairs and leaves it to the evaluation requirement to
 * turn successes and total into one result.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Succeeds for each start and end pair whose straight line over the navigation mesh reaches the end.</summary>
[VUKCategory("Condition/Spatial")]
[VUKDescription("Casts a ray along the NavMesh and succeeds if there is an unobstructed path between the start and end.")]
public class NavMeshRayCastCondition : VUKCondition
{
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public IntegerValue areaMask = new(NavMesh.AllAreas);
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.None;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "start", "end", "areaMask" }) results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var mask = areaMask?.GetValue(context) ?? NavMesh.AllAreas;
        int pairs = 0, successes = 0;
        foreach (var from in PathActions.All(start, context))
        foreach (var to in PathActions.All(end, context))
        {
            pairs++;
            // The ray cast returns true when something stops the line before its end, so a clear
            // line is the false case. Where it was stopped does not matter here, and the hit is
            // discarded.
            if (!NavMesh.Raycast(from, to, out _, mask)) successes++;
        }
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, successes, pairs));
    }
}
