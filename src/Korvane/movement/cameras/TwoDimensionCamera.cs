/*
 * Holds a camera above or beside the mean position of the followed objects. The inherited Run
 * finds the camera, sets the targets and subscribes to zoom input, which only changes the zoom
 * level. This rig leaves the end-of-frame coroutine off; its own Update calls Place, which works
 * out a goal, clamps it and moves the camera part of the way there.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Looks down on the followed objects (top view) or at them from the side, at the zoom distance, every frame.
/// <see cref="CameraTypeAction.smoothing"/> is the share of the remaining way covered each frame: 0 never
/// moves, 1 snaps.
/// </summary>
[VUKCategory("Camera")]
[VUKDescription("Adds 2D Camera behaviour.")]
public class TwoDimensionCamera : CameraTypeAction
{
    public enum CameraView2D
    {
        TopView = 0,
        SideView = 1,
    }

    public VUKTarget initialCameraTargets = new();
    public CameraView2D cameraView = CameraView2D.TopView;
    public FloatValue minDistance = new(1f);
    public FloatValue maxDistance = new(10f);

    /// <summary>0 to 1; 1 is nearest.</summary>
    public float zoomLevel = 0.5f;

    public BoolValue panWithTargets = new();

    [NonSerializedField] public Vector3 averageTargetPosition;
    [NonSerializedField] public Vector3 targetCameraPosition;

    public override float CameraDistance
    {
        get => zoomLevel;
        // Zoom input adds to the level and is clamped here, so 0.9 plus 0.3 gives 1. NaN keeps the
        // old level, as the clamp would let it through.
        set => zoomLevel = float.IsNaN(value) ? zoomLevel : Bound(value, 0f, 1f);
    }

    public override List<ValidationResult> Validate()
    {
        var results = ValidateFields("target", "initialCameraTargets", "zoomSpeed", "minDistance", "maxDistance");
        CheckOrder(results, minDistance, maxDistance, "minDistance", "maxDistance", "Min Distance should not be greater than Max Distance.");
        return results;
    }

    private protected override void SetFollowed(VUKContext context) =>
        vukCamera!.CameraTargets = (initialCameraTargets ?? new VUKTarget()).GetTargets(context);

    private protected override void Subscribe(VUKCamera camera) =>
        Hear(camera, InputEventType.OnCameraZoom, n => CameraDistance += n * (zoomSpeed?.GetValue(Context) ?? 0f));

    protected override void Update()
    {
        // The same checks as the inherited coroutine makes; Place relies on them for a camera that
        // exists and a list with a live object.
        if (IsRunning && Ready && FollowsAnything) Place();
    }

    private protected override void Place()
    {
        var context = Context;
        var p = averageTargetPosition = TargetPosition;
        var min = minDistance?.GetValue(context) ?? 1f;
        var max = maxDistance?.GetValue(context) ?? 10f;
        // A higher level means a shorter distance: 0.75 between 1 and 10 gives 1 + 9 * 0.25 =
        // 3.25.
        var d = min + (max - min) * (1f - zoomLevel);
        var camera = cameraRef!.Transform;
        Vector3 goal;
        if (cameraView == CameraView2D.SideView)
        {
            // The unturned camera looks along positive Z, so it has to stand on the negative side
            // to see the targets.
            goal = new Vector3(p.X, p.Y, p.Z - d);
            camera.Rotation = Quaternion.Identity;
        }
        else
        {
            goal = new Vector3(p.X, p.Y + d, p.Z);
            // With panWithTargets the top view turns with the targets' average heading; otherwise
            // the yaw is fixed at 0.
            var yaw = panWithTargets?.GetValue(context) == true ? MathUtil.ToEuler(TransformUtil.AverageRotation(Followed)).Y : 0f;
            camera.Rotation = MathUtil.FromEuler(90f, yaw, 0f);
        }
        // The goal is clamped, not the camera, so a camera that starts outside the bounds glides
        // in instead of jumping.
        targetCameraPosition = ClampPosition(goal);
        // At 0.75, a gap of 8 shrinks to 2 in one frame and to 0.5 in the next. The share is not
        // scaled by frame time.
        camera.Position += (targetCameraPosition - camera.Position) * smoothing;
    }
}
