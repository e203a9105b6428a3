using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether any collider lies within a radius of the target positions; the objects found become the new targets.</summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Checks whether any object lies within a radius of the target positions.")]
public class ProximityCondition : VUKCondition
{
    /// <summary>Slots of the 2D search buffer: more 2D colliders in range are not seen.</summary>
    public const int MaxColliders2D = 20;

    public VUKTargetPosition target = new();
    public FloatValue radius = new();

    /// <summary>When its type is not None, a found object counts only if it is one of these.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    public LayerMaskValue layerMask = new(-1);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "radius", "collideTarget", "layerMask" })
            results.AddRange(ValidateField(field));
        // A radius that is not a number finds nothing either.
        if ((radius is null || !radius.IsReference) && !((radius?.value ?? 0f) > 0f))
            results.Add(ValidationResult.Warning(this, "radius", "Radius should not be less than or equal to 0."));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var before = newTargets.Count;
        var positions = target?.GetPositions(context) ?? new List<Vector3>();
        foreach (var position in positions)
        {
            var r = SpatialQueries.ReadRadius(radius, context);
            if (r >= 0f && SpatialQueries.IsFinite(position))
            {
                foreach (var collider in Physics.OverlapSphere(position, r, SpatialQueries.ReadMask(layerMask, context), QueryTriggerInteraction.UseGlobal))
                    Found(collider.GameObject, context, newTargets);
            }
            var buffer = new Collider2D[MaxColliders2D];
            var count = SpatialQueries.OverlapCircle(new Vector2(position.X, position.Y), SpatialQueries.ReadRadius(radius, context),
                SpatialQueries.ReadMask(layerMask, context), buffer);
            for (var i = 0; i < count; i++)
                Found(buffer[i].GameObject, context, newTargets);
        }
        return Deferred.Succeed(newTargets.Count > before);
    }

    private void Found(GameObject obj, VUKContext context, List<GameObject> newTargets)
    {
        if (collideTarget is null || collideTarget.type == VUKTargetType.None)
        {
            newTargets.Add(obj);
            return;
        }
        foreach (var collide in collideTarget.GetTargets(context))
            if (ReferenceEquals(collide, obj)) newTargets.Add(obj);
    }
}
