/*
 * Writes a bob amount to the active rig of a camera and keeps the earlier one for Restore, so
 * Remember has to run before Apply.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>Sets the amount of Bob on a Camera Controller.</summary>
[VUKCategory("Action/Camera")]
[VUKDescription("Sets the amount of Bob on a Camera Controller.")]
public class SetCameraBobAction : CameraSettingAction
{
    public FloatValue bobAmount = new();
    public bool revertOnStop;

    [NonSerializedField] public float originalBob;

    private protected override bool RevertOnStop => revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("bobAmount"));
        return results;
    }

    private protected override void Remember(VUKCamera camera) => originalBob = camera.ActiveCameraType!.CameraBob;

    /// <summary>
    /// FirstPersonCamera passes this on to its bobAmount, the height its sine wave is multiplied
    /// by; a rig without its own CameraBob only stores it. A missing value counts as 0, which
    /// flattens the bob.
    /// </summary>
    private protected override void Apply(VUKCamera camera, VUKContext context) => camera.ActiveCameraType!.CameraBob = bobAmount?.GetValue(context) ?? 0f;

    private protected override void Restore(VUKCamera camera) => camera.ActiveCameraType!.CameraBob = originalBob;
}
