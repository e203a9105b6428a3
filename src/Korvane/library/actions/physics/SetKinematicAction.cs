/*
 * Switches bodies between kinematic and dynamic and remembers the former setting for Restore. Both
 * kinds of body store a plain bool, so one value list serves them, matched by index with
 * originalTargets.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Makes each target's body kinematic or not, and wakes it.</summary>
[VUKCategory("Physics")]
[VUKDescription("Makes the target objects' rigidbodies kinematic or dynamic.")]
public class SetKinematicAction : PhysicsSetterAction
{
    public BoolValue isKinematic = new();

    [NonSerializedField] public List<bool> originalValues = new();
    [NonSerializedField] public List<GameObject> originalTargets = new();

    public override List<ValidationResult> Validate() => ValidateSetter("isKinematic");

    protected override void BeginRecords()
    {
        originalValues = new List<bool>();
        originalTargets = new List<GameObject>();
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
        // An object with both kinds of body is treated as 3D; one with neither is passed over
        // without a record, which keeps the lists equal in length.
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            originalTargets.Add(obj);
            originalValues.Add(body.IsKinematic);
            body.IsKinematic = TransformSteps.Read(isKinematic, context, false);
            body.WakeUp();
        }
        else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
        {
            originalTargets.Add(obj);
            originalValues.Add(body2D.IsKinematic);
            body2D.IsKinematic = TransformSteps.Read(isKinematic, context, false);
            body2D.WakeUp();
        }
    }

    /// <summary>
    /// Writes back the recorded flags in the order they were taken, skipping destroyed objects and
    /// those that no longer have a body. Unlike Apply, it does not wake the bodies.
    /// </summary>
    protected override void Restore()
    {
        for (var i = 0; i < originalTargets.Count; i++)
        {
            var obj = originalTargets[i];
            if (!obj.Exists()) continue;
            if (obj.GetComponent<Rigidbody>() is { } body) body.IsKinematic = originalValues[i];
            else if (obj.GetComponent<Rigidbody2D>() is { } body2D) body2D.IsKinematic = originalValues[i];
        }
    }
}
