/*
 * Changes one world-wide value rather than anything on a target, so the work sits in ApplyAll, and
 * the per-target Apply and BeginRecords are empty. Restore writes back the single value that
 * ApplyAll saved.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the 3D physics world's gravity; with <see cref="PhysicsSetterAction.revertOnStop"/> the old gravity comes back on stop.</summary>
[VUKCategory("Physics")]
[VUKDescription("Sets the gravity of the physics world.")]
public class SetGameGravityAction : PhysicsSetterAction
{
    public Vector3Value newGravity = new();

    [NonSerializedField] public Vector3 originalGravity;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("newGravity"));
        return results;
    }

    protected override void BeginRecords()
    {
    }

    protected override void ApplyAll(VUKContext context)
    {
        // Must come before the write, or the new gravity would be saved as the old one.
        originalGravity = Physics.Gravity;
        Physics.Gravity = TransformSteps.Read(newGravity, context);
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
    }

    protected override void Restore() => Physics.Gravity = originalGravity;
}
