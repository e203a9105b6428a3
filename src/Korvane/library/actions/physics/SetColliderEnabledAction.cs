/*
 * Switches colliders and remembers their former state, so that Restore can undo it. Apply records
 * a target only when it finds a collider, and adds to both lists together, so equal indices belong
 * to the same target.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches each target's first collider (3D, else 2D) on or off.</summary>
[VUKCategory("Physics")]
[VUKDescription("Enables or disables the target objects' colliders.")]
public class SetColliderEnabledAction : PhysicsSetterAction
{
    public BoolValue isEnabled = new();

    [NonSerializedField] public List<bool> originalValues = new();
    [NonSerializedField] public List<GameObject> originalTargets = new();

    public override List<ValidationResult> Validate() => ValidateSetter("isEnabled");

    protected override void BeginRecords()
    {
        originalValues = new List<bool>();
        originalTargets = new List<GameObject>();
    }

    protected override void Apply(GameObject obj, VUKContext context)
    {
        // The 3D collider wins: on an object with both kinds the 2D one is neither recorded nor
        // changed.
        if (obj.GetComponent<Collider>() is { } collider)
        {
            originalTargets.Add(obj);
            originalValues.Add(collider.Enabled);
            collider.Enabled = TransformSteps.Read(isEnabled, context, false);
        }
        else if (obj.GetComponent<Collider2D>() is { } collider2D)
        {
            originalTargets.Add(obj);
            originalValues.Add(collider2D.Enabled);
            collider2D.Enabled = TransformSteps.Read(isEnabled, context, false);
        }
    }

    /// <summary>
    /// Looks the collider up again in the same 3D-before-2D order as Apply, so the saved state
    /// returns to the kind it came from.
    /// </summary>
    protected override void Restore()
    {
        for (var i = 0; i < originalTargets.Count; i++)
        {
            var obj = originalTargets[i];
            // The object may have been destroyed since Apply; it is skipped, and the index still
            // moves on.
            if (!obj.Exists()) continue;
            if (obj.GetComponent<Collider>() is { } collider) collider.Enabled = originalValues[i];
            else if (obj.GetComponent<Collider2D>() is { } collider2D) collider2D.Enabled = originalValues[i];
        }
    }
}
