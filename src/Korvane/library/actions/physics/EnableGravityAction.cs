/*
 * Sets gravity on each target's body through the run, record and restore cycle of
 * PhysicsSetterAction. 3D flags and 2D scales go to separate lists, and BodyRecords remembers
 * which list each target used so Restore can find its value.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches gravity on or off for each target body; a 2D body gets a gravity scale of 1 or 0.</summary>
[VUKCategory("Physics")]
[VUKDescription("Turns gravity on or off for the target objects' rigidbodies.")]
public class EnableGravityAction : PhysicsSetterAction
{
    public BoolValue useGravity = new();

    [NonSerializedField] public List<bool> originalValues = new();
    [NonSerializedField] public List<float> originalValues2d = new();
    [NonSerializedField] public List<GameObject> originalTargets = new();

    /// <summary>
    /// One note per entry in originalTargets, in the same order. For targets 3D, 2D, 3D the third
    /// has index 1 in originalValues, because the 2D one is counted apart.
    /// </summary>
    private readonly BodyRecords kinds = new();

    public override List<ValidationResult> Validate() => ValidateSetter("useGravity");

    protected override void BeginRecords()
    {
        originalValues = new List<bool>();
        originalValues2d = new List<float>();
        originalTargets = new List<GameObject>();
        kinds.Clear();
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
        // The 3D body is tried first, so an object carrying both kinds has only that one changed;
        // one with neither is not recorded.
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            originalTargets.Add(obj);
            originalValues.Add(body.UseGravity);
            kinds.Note(false);
            body.UseGravity = TransformSteps.Read(useGravity, context, false);
            body.WakeUp();
        }
        else if (obj.GetComponent<Rigidbody2D>() is { } body2D)
        {
            originalTargets.Add(obj);
            // Keeps the exact scale, so a body that had 2.5 gets 2.5 back rather than 1.
            originalValues2d.Add(body2D.GravityScale);
            kinds.Note(true);
            body2D.GravityScale = TransformSteps.Read(useGravity, context, false) ? 1f : 0f;
            body2D.WakeUp();
        }
    }

    protected override void Restore() => kinds.Walk(originalTargets, (obj, is2D, index) =>
    {
        if (is2D)
        {
            // The body is looked up again because it may have been removed since the run.
            if (obj.GetComponent<Rigidbody2D>() is { } body2D) body2D.GravityScale = originalValues2d[index];
        }
        else if (obj.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = originalValues[index];
        }
    });
}
