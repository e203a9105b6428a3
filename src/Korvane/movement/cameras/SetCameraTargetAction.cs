/*
 * Swaps the list of objects a camera follows and keeps a reference to the earlier list, so that
 * Restore can put that same list back.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>Sets the Targets on a Camera Controller: the list object the value yields, not a copy.</summary>
[VUKCategory("Action/Camera")]
[VUKDescription("Sets the Targets on a Camera Controller.")]
public class SetCameraTargetAction : CameraSettingAction
{
    public GameObjectListValue cameraTargets = new();
    public bool revertOnStop;

    [NonSerializedField] public List<GameObject>? originalTargets;

    private protected override bool RevertOnStop => revertOnStop;

    /// <summary>
    /// The list belongs to the VUKCamera and not to its rig, so no active rig is needed here.
    /// </summary>
    private protected override bool NeedsRig => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("cameraTargets"));
        return results;
    }

    private protected override void Remember(VUKCamera camera) => originalTargets = camera.CameraTargets;

    /// <summary>
    /// A missing value sets null, and the rigs then stop placing the camera, since they follow
    /// nothing. A rig that starts later replaces this list with its own initial targets.
    /// </summary>
    private protected override void Apply(VUKCamera camera, VUKContext context) => camera.CameraTargets = cameraTargets?.GetValue(context);

    private protected override void Restore(VUKCamera camera) => camera.CameraTargets = originalTargets;
}
