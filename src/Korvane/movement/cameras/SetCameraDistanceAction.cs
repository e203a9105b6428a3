/*
 * Writes a zoom setting to the active rig of a camera and keeps the earlier one for Restore, so
 * Remember has to run before Apply.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>Sets the Camera Distance on a Camera Controller.</summary>
[VUKCategory("Action/Camera")]
[VUKDescription("Sets the Camera Distance on a Camera Controller.")]
public class SetCameraDistanceAction : CameraSettingAction
{
    public FloatValue distanceValue = new();
    public bool revertOnStop;

    [NonSerializedField] public float originalDistance;

    private protected override bool RevertOnStop => revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("distanceValue"));
        return results;
    }

    private protected override void Remember(VUKCamera camera) => originalDistance = camera.ActiveCameraType!.CameraDistance;

    /// <summary>
    /// For the third-person and 2D rigs this is a zoom level from 0 to 1, not a length: 0.25 is
    /// fairly far out, and 5 is clamped to 1, the nearest. A missing value counts as 0, the
    /// farthest.
    /// </summary>
    private protected override void Apply(VUKCamera camera, VUKContext context) => camera.ActiveCameraType!.CameraDistance = distanceValue?.GetValue(context) ?? 0f;

    private protected override void Restore(VUKCamera camera) => camera.ActiveCameraType!.CameraDistance = originalDistance;
}
