using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Whether rays from the source objects to the destination positions reach something (or reach one of the
/// collide objects first), with as many successful sources as the requirement asks. What the rays hit becomes the new targets.
/// </summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Checks whether rays from the source objects to the destination positions reach something.")]
public class RayCastCondition : VUKCondition
{
    /// <summary>Seconds the debug line of each ray stays visible.</summary>
    public const float DebugLineDuration = 5f;

    /// <summary>The objects the rays start from.</summary>
    public VUKTarget source = new();

    /// <summary>When its type is not None, a ray counts only if what it hits first is one of these.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    /// <summary>The positions the rays go to.</summary>
    public VUKTargetPosition destination = new();

    public LayerMaskValue layerMask = new(-1);

    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "source", "destination", "layerMask" })
            results.AddRange(ValidateField(field));
        if ((source?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "source", "No source is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // Counted in 64 bits: sources times destinations can pass the range of an int.
        long successes = 0;
        var sources = 0;
        var collide = collideTarget is null || collideTarget.type == VUKTargetType.None
            ? null
            : collideTarget.GetTargets(context);
        foreach (var from in source?.GetTargets(context) ?? new List<GameObject>())
        {
            if (!from.Exists()) continue;
            var destinations = destination?.GetPositions(context) ?? new List<Vector3>();
            foreach (var to in destinations)
                if (Cast(from, to, collide, context, newTargets)) successes++;
            sources++;
        }
        var clamped = (int)Math.Clamp(successes, 0, sources);
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, clamped, sources));
    }

    private bool Cast(GameObject from, Vector3 to, List<GameObject>? collide, VUKContext context, List<GameObject> newTargets)
    {
        var start = from.Transform.Position;
        var offset = to - start;
        DebugDraw.DrawLine(start, to, Color.Red, DebugLineDuration);
        var length = offset.Length();
        // Without a direction (or a finite one) there is no ray to cast.
        if (!(length > 0f) || !float.IsFinite(length) || !SpatialQueries.IsFinite(start)) return false;
        var direction = offset / length;
        var mask = SpatialQueries.ReadMask(layerMask, context).Value;

        GameObject hitObject;
        if (Physics.Raycast(start, direction, out var hit, length, mask, QueryTriggerInteraction.UseGlobal))
        {
            hitObject = hit.Collider.GameObject;
        }
        else
        {
            var hit2D = Physics2D.Raycast(new Vector2(start.X, start.Y), new Vector2(direction.X, direction.Y), length, mask);
            if (hit2D.Collider is null) return false;
            hitObject = hit2D.Collider.GameObject;
        }
        if (collide is not null && !collide.Contains(hitObject)) return false;
        newTargets.Add(hitObject);
        return true;
    }
}
