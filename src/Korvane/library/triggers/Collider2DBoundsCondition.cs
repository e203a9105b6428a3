using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Whether the target stands inside one of the 2D circle or box colliders of other objects.</summary>
[VUKCategory("VUK/Physics")]
[VUKDescription("Checks whether an object stands inside the 2D circle or box colliders of other objects.")]
public class Collider2DBoundsCondition : VUKCondition
{
    /// <summary>Its first object is the one tested.</summary>
    public VUKTarget target = new();

    /// <summary>The objects whose circle and box colliders, on themselves and their active descendants, form the area.</summary>
    public VUKTarget colliders = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("colliders"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "Must target a GameObject to test whether it is in a collider."));
        if ((colliders?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "colliders", "Must target one or more colliders to check for containment."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var tested = target?.First(context);
        if (!tested.Exists()) return Deferred.Succeed(false);
        var circles = new List<CircleCollider2D>();
        var boxes = new List<BoxCollider2D>();
        foreach (var obj in colliders?.GetTargets(context) ?? new List<GameObject>())
        {
            if (!obj.Exists()) continue;
            circles.AddRange(obj.GetComponentsInChildren<CircleCollider2D>());
            boxes.AddRange(obj.GetComponentsInChildren<BoxCollider2D>());
        }

        var at = tested!.Transform.Position;
        foreach (var circle in circles)
        {
            // The radius and offset as set (the offset lies in the plane, z 0): neither scale nor rotation applies.
            var centre = circle.Transform.Position;
            centre.X += circle.Offset.X;
            centre.Y += circle.Offset.Y;
            if (Vector3Distance(at, centre) <= circle.Radius) return Inside(tested, newTargets);
        }
        foreach (var box in boxes)
            if (box.Bounds.Contains(at)) return Inside(tested, newTargets);
        return Deferred.Succeed(false);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        System.Numerics.Vector3.Distance(a, b);

    private static Deferred Inside(GameObject tested, List<GameObject> newTargets)
    {
        newTargets.Add(tested);
        return Deferred.Succeed(true);
    }
}
