/*
 * Changes the gravity scale of 2D bodies, with the old scales held in a dictionary keyed by the
 * body itself. Restore therefore needs no second component lookup.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets each target 2D body's gravity scale; a body met twice keeps the value it had first.</summary>
[VUKCategory("Physics")]
[VUKDescription("Sets the gravity scale of the target objects' 2D rigidbodies.")]
public class SetRigidbody2DGravityScaleAction : PhysicsSetterAction
{
    public FloatValue gravityScale = new();

    [NonSerializedField] public OrderedDictionary<Rigidbody2D, float> revertTargets = new();

    public override List<ValidationResult> Validate() => ValidateSetter("gravityScale");

    protected override void BeginRecords() => revertTargets = new OrderedDictionary<Rigidbody2D, float>();

    protected override void Apply(GameObject obj, VUKContext context)
    {
        if (obj.GetComponent<Rigidbody2D>() is not { } body) return;
        // TryAdd ignores a key already present: a body at 1 that is set to 3 and met again keeps
        // the record 1, not 3.
        revertTargets.TryAdd(body, body.GravityScale);
        body.GravityScale = TransformSteps.Read(gravityScale, context);
        body.WakeUp();
    }

    protected override void Restore()
    {
        // A body may be destroyed between Apply and Restore, so each is checked before it is
        // written.
        foreach (var (body, scale) in revertTargets)
            if (!body.IsDestroyed) body.GravityScale = scale;
    }
}
