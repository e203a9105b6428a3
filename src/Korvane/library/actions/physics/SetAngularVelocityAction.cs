/*
 * Overwrites the spin of 3D and 2D bodies and keeps what is needed to put it back. Apply handles
 * one target at a time: it records the present value, then writes the new one. The two kinds have
 * separate value lists because a 3D spin is a vector and a 2D spin a single number, while
 * originalTargets and kinds cover both in the order met. Restore walks these records, so all four
 * must be filled and emptied together.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets each target body's angular velocity: a 3D body's chosen components, a 2D body's speed from the z component.</summary>
[VUKCategory("Physics")]
[VUKDescription("Sets the angular velocity of the target objects' rigidbodies.")]
public class SetAngularVelocityAction : PhysicsSetterAction
{
    public Vector3Value newVelocity = new();
    /// <summary>
    /// These switches are read for 3D bodies only; a 2D body takes the z of newVelocity whatever
    /// they say.
    /// </summary>
    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);

    [NonSerializedField] public List<Vector3> originalValues = new();
    [NonSerializedField] public List<float> original2DValues = new();
    [NonSerializedField] public List<GameObject> originalTargets = new();

    private readonly BodyRecords kinds = new();

    public override List<ValidationResult> Validate() => ValidateSetter("newVelocity");

    /// <summary>
    /// Drops the previous records in one step; leaving any of them filled would shift the indices
    /// that tie a target to its value.
    /// </summary>
    protected override void BeginRecords()
    {
        originalValues = new List<Vector3>();
        original2DValues = new List<float>();
        originalTargets = new List<GameObject>();
        kinds.Clear();
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            // Read before the write, since it serves both as the record and as the value of
            // components that are switched off.
            var current = body.AngularVelocity;
            originalTargets.Add(obj);
            originalValues.Add(current);
            kinds.Note(false);
            var wanted = TransformSteps.Read(newVelocity, context);
            // With current (1, 2, 3), wanted (9, 9, 9) and only y switched off, the body gets (9,
            // 2, 9).
            body.AngularVelocity = new Vector3(
                TransformSteps.Read(x, context, true) ? wanted.X : current.X,
                TransformSteps.Read(y, context, true) ? wanted.Y : current.Y,
                TransformSteps.Read(z, context, true) ? wanted.Z : current.Z);
            body.WakeUp();
        }
        else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
        {
            originalTargets.Add(obj);
            original2DValues.Add(body2D.AngularVelocity);
            kinds.Note(true);
            body2D.AngularVelocity = TransformSteps.Read(newVelocity, context).Z;
            body2D.WakeUp();
        }
        else
        {
            NoBody(obj);
        }
    }

    /// <summary>
    /// The index counts within one kind, not across targets: for targets 3D, 2D, 3D the values lie
    /// at originalValues[0], original2DValues[0] and originalValues[1].
    /// </summary>
    protected override void Restore() => kinds.Walk(originalTargets, (obj, is2D, index) =>
    {
        if (is2D)
        {
            if (obj.GetComponent<Rigidbody2D>() is { } body2D) body2D.AngularVelocity = original2DValues[index];
        }
        else if (obj.GetComponent<Rigidbody>() is { } body)
        {
            body.AngularVelocity = originalValues[index];
        }
    });
}
