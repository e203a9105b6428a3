/*
 * Measures the navigation-mesh path between each start and end position and counts the pairs whose
 * length passes a comparison. DoCheck reads its settings once, walks the pairs, and hands the
 * successes and the number of pairs to the evaluation requirement, which decides the result.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Compares the lengths of navigation-mesh paths between every start and end pair with a number; a pair without a path fails.</summary>
[VUKCategory("Condition/Spatial")]
[VUKDescription("Calculates a path along the NavMesh and compares the total distance of the path to the passed in value.")]
public class NavMeshPathDistanceCondition : VUKCondition
{
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public IntegerValue areaMask = new(NavMesh.AllAreas);
    public ComparisonType comparisonType = ComparisonType.Equal;
    public BoolValue useDistanceBetweenPoints = new();
    public FloatValue compareTo = new();
    public FloatValue range = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.None;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "start", "end", "areaMask", "comparisonType", "useDistanceBetweenPoints", "compareTo", "range" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var mask = areaMask?.GetValue(context) ?? NavMesh.AllAreas;
        var value = compareTo?.GetValue(context) ?? 0f;
        var within = range?.GetValue(context) ?? 0f;
        var straight = useDistanceBetweenPoints?.GetValue(context) ?? false;
        var path = new NavMeshPath();
        int pairs = 0, successes = 0;
        foreach (var from in PathActions.All(start, context))
        foreach (var to in PathActions.All(end, context))
        {
            // Counted before the path is sought, so a pair without a path still weighs in the
            // total as a failure.
            pairs++;
            if (!NavMesh.CalculatePath(from, to, mask, path)) continue;
            var corners = path.Corners;
            var length = 0f;
            // Adds up the straight pieces between corners: (0,0,0), (3,0,0), (3,0,4) gives 3 + 4 =
            // 7. Fewer than two corners give 0.
            for (var i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            // With useDistanceBetweenPoints, compareTo becomes the detour allowed beyond the
            // straight line: for points 5 apart and a value of 2, the path length is compared with
            // 7.
            var against = straight ? value + Vector3.Distance(from, to) : value;
            if (ComparisonUtilities.Compare(comparisonType, length, against, within)) successes++;
        }
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, successes, pairs));
    }
}
