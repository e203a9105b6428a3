/*
 * Overwrites the velocity of 3D and 2D bodies, component by component, and records the old one for
 * Restore. Apply reads the current velocity, stores it, then mixes it with the wanted one
 * according to the x, y and z switches. Both kinds share one list of vectors, matched by index
 * with originalTargets, so the two lists must grow together.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the chosen components of each target body's velocity (a 2D body its x and y) and wakes it.</summary>
[VUKCategory("Physics")]
[VUKDescription("Sets the velocity of the target objects' rigidbodies.")]
public class SetVelocityAction : PhysicsSetterAction
{
    public Vector3Value newVelocity = new();
    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);

    [NonSerializedField] public List<Vector3> originalValues = new();
    [NonSerializedField] public List<GameObject> originalTargets = new();

    public override List<ValidationResult> Validate() => ValidateSetter("newVelocity");

    protected override void BeginRecords()
    {
        originalValues = new List<Vector3>();
        originalTargets = new List<GameObject>();
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            var current = body.Velocity;
            originalTargets.Add(obj);
            originalValues.Add(current);
            var wanted = TransformSteps.Read(newVelocity, context);
            // A switched-off component keeps its current value: from (1, 2, 3) with wanted (5, 5,
            // 5) and only x on, the result is (5, 2, 3).
            body.Velocity = new Vector3(
                TransformSteps.Read(x, context, true) ? wanted.X : current.X,
                TransformSteps.Read(y, context, true) ? wanted.Y : current.Y,
                TransformSteps.Read(z, context, true) ? wanted.Z : current.Z);
            body.WakeUp();
        }
        else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
        {
            var current = body2D.Velocity;
            originalTargets.Add(obj);
            // Padded with a zero z to fit the shared list; Restore uses only X and Y for a 2D
            // body.
            originalValues.Add(new Vector3(current, 0f));
            var wanted = TransformSteps.Read(newVelocity, context);
            body2D.Velocity = new Vector2(
                TransformSteps.Read(x, context, true) ? wanted.X : current.X,
                TransformSteps.Read(y, context, true) ? wanted.Y : current.Y);
            body2D.WakeUp();
        }
        else
        {
            // Nothing is recorded here, so Restore never meets an object that had no body.
            NoBody(obj);
        }
    }

    /// <summary>
    /// Puts back the whole recorded velocity, switched-off components included, so changes made to
    /// those in the meantime are overwritten too.
    /// </summary>
    protected override void Restore()
    {
        for (var i = 0; i < originalTargets.Count; i++)
        {
            var obj = originalTargets[i];
            if (!obj.Exists()) continue;
            // Tests 3D first, as Apply does, so that a record is read as the kind it was saved
            // from.
            if (obj.GetComponent<Rigidbody>() is { } body) body.Velocity = originalValues[i];
            else if (obj.GetComponent<Rigidbody2D>() is { } body2D) body2D.Velocity = new Vector2(originalValues[i].X, originalValues[i].Y);
        }
    }
}
