using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Whether any collider lies in the view cone of the target objects; the objects seen become the new targets.</summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Checks whether any object lies within the view cone of the target objects.")]
public class WithinConeCondition : VUKCondition
{
    /// <summary>Slots of the 2D search buffer: more 2D colliders in range are not seen.</summary>
    public const int MaxColliders2D = 20;

    /// <summary>The viewers: each one's position and forward direction define a cone.</summary>
    public VUKTarget target = new();

    /// <summary>Objects nearer than this are not in the cone.</summary>
    public FloatValue minDistance = new();

    /// <summary>Search radius around each viewer.</summary>
    public FloatValue maxDistance = new();

    /// <summary>Half-angle of the cone in degrees, inclusive.</summary>
    public FloatValue angle = new();

    /// <summary>When its type is not None, a found object counts only if it is one of these.</summary>
    public VUKTarget collideTarget = new(VUKTargetType.None);

    public LayerMaskValue layerMask = new(-1);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "minDistance", "maxDistance", "angle", "collideTarget", "layerMask" })
            results.AddRange(ValidateField(field));
        // An angle that is not a number lets nothing through either.
        if ((angle is null || !angle.IsReference) && !((angle?.value ?? 0f) > 0f))
            results.Add(ValidationResult.Warning(this, "angle", "Angle should not be less than or equal to 0."));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var before = newTargets.Count;
        var viewers = target?.GetTargets(context) ?? new List<GameObject>();
        foreach (var viewer in viewers)
        {
            if (!viewer.Exists()) continue;
            var at = viewer.Transform.Position;
            var reach = SpatialQueries.ReadRadius(maxDistance, context);
            if (reach >= 0f && SpatialQueries.IsFinite(at))
            {
                foreach (var collider in Physics.OverlapSphere(at, reach, SpatialQueries.ReadMask(layerMask, context), QueryTriggerInteraction.UseGlobal))
                    Found(viewer, collider.GameObject, context, newTargets);
            }
            var buffer = new Collider2D[MaxColliders2D];
            var count = SpatialQueries.OverlapCircle(new Vector2(at.X, at.Y), SpatialQueries.ReadRadius(maxDistance, context),
                SpatialQueries.ReadMask(layerMask, context), buffer);
            for (var i = 0; i < count; i++)
                Found(viewer, buffer[i].GameObject, context, newTargets);
        }
        return Deferred.Succeed(newTargets.Count > before);
    }

    private void Found(GameObject viewer, GameObject obj, VUKContext context, List<GameObject> newTargets)
    {
        if (collideTarget is null || collideTarget.type == VUKTargetType.None)
        {
            if (CheckAngle(viewer, obj, context)) newTargets.Add(obj);
            return;
        }
        foreach (var collide in collideTarget.GetTargets(context))
            if (ReferenceEquals(collide, obj) && CheckAngle(viewer, collide, context)) newTargets.Add(collide);
    }

    /// <summary>
    /// Whether the object lies in the viewer's cone: no nearer than <see cref="minDistance"/> and at most
    /// <see cref="angle"/> degrees off the forward direction. A zero offset has angle 0.
    /// </summary>
    public bool CheckAngle(GameObject viewer, GameObject obj, VUKContext context)
    {
        var offset = obj.Transform.Position - viewer.Transform.Position;
        var min = minDistance?.GetValue(context) ?? 0f;
        if (offset.Length() < min) return false;
        var limit = angle?.GetValue(context) ?? 0f;
        return MathUtil.Angle(viewer.Transform.Forward, offset) <= limit;
    }
}
