/*
 * Writes an angle to the active rig of a camera and keeps the earlier one for Restore, so Remember
 * has to run before Apply.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>Sets the Camera Angle on a Camera Controller.</summary>
[VUKCategory("Action/Camera")]
[VUKDescription("Sets the Camera Angle on a Camera Controller.")]
public class SetCameraAngleAction : CameraSettingAction
{
    public FloatValue angle = new();
    public bool revertOnStop;

    [NonSerializedField] public float originalAngle;

    private protected override bool RevertOnStop => revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("angle"));
        return results;
    }

    private protected override void Remember(VUKCamera camera) => originalAngle = camera.ActiveCameraType!.CameraAngle;

    /// <summary>
    /// The effect depends on the rig: ThirdPersonCamera clamps the angle to its tilt bounds and
    /// ignores NaN, while a rig without its own CameraAngle only stores the number. A missing value
    /// counts as 0.
    /// </summary>
    private protected override void Apply(VUKCamera camera, VUKContext context) => camera.ActiveCameraType!.CameraAngle = angle?.GetValue(context) ?? 0f;

    private protected override void Restore(VUKCamera camera) => camera.ActiveCameraType!.CameraAngle = originalAngle;
}
