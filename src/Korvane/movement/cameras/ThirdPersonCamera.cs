/*
 * Orbits a camera around the mean position of the followed objects by way of a helper object, the
 * dolly. The inherited Run calls SetFollowed, Subscribe and AfterStart, which makes the dolly,
 * then starts the coroutine that calls Place at the end of each frame. Input handlers only change
 * the pan angle, tilt and zoom level. Place turns these into a dolly pose, pulls it back by
 * GetZoomDistance, and moves the camera toward it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Orbits the followed objects: a dolly at their mean position, turned by the pan and tilt input (and, with
/// <see cref="panWithTargets"/>, by their heading), with the camera pulled back by the zoom distance and kept
/// in front of obstacles. <see cref="CameraTypeAction.smoothing"/> is the weight of the camera's previous position.
/// Works at the end of the frame.
/// </summary>
[VUKCategory("Camera")]
[VUKDescription("Adds Third Person Camera behaviour.")]
public class ThirdPersonCamera : CameraTypeAction
{
    public VUKTarget initialCameraTargets = new();
    public FloatValue minDistance = new(1f);
    public FloatValue maxDistance = new(10f);

    /// <summary>0 to 1; 1 is nearest.</summary>
    public float zoomLevel = 0.5f;

    public FloatValue minTiltAngle = new(0f);
    public FloatValue maxTiltAngle = new(60f);
    public FloatValue tiltAngle = new(30f);
    public BoolValue panWithTargets = new();
    public FloatValue panWithTargetsThreshold = new(0f);
    public FloatValue panWithTargetsSpeed = new(1f);
    public BoolValue raycastObjects = new(true);
    public FloatValue raycastPadding = new(1f);
    public Vector3Value offset = new();

    [NonSerializedField] public GameObject? dolly;
    [NonSerializedField] public float panAngle;
    /// <summary>
    /// The last heading taken from the targets; Place keeps using it while they move slower than
    /// the threshold.
    /// </summary>
    [NonSerializedField] public float previousTargetAngle;

    public override float CameraDistance
    {
        get => zoomLevel;
        // NaN would pass through the clamp and stay in the zoom for good, so it leaves the level
        // as it was.
        set => zoomLevel = float.IsNaN(value) ? zoomLevel : Bound(value, 0f, 1f);
    }

    public override float CameraAngle
    {
        get => tiltAngle?.GetValue(Context) ?? 0f;
        set
        {
            var context = Context;
            if (float.IsNaN(value)) return;
            // Input adds to the current angle and lands here: with the default bounds, 30 plus 40
            // gives 70, stored as 60. An infinite value ends at a bound, which is why only NaN is
            // turned away above.
            var clamped = Bound(value, minTiltAngle?.GetValue(context) ?? 0f, maxTiltAngle?.GetValue(context) ?? 0f);
            (tiltAngle ??= new FloatValue()).SetValue(context, clamped);
        }
    }

    public override List<ValidationResult> Validate()
    {
        var results = ValidateFields("target", "initialCameraTargets", "panSpeed", "tiltSpeed", "zoomSpeed", "minDistance", "maxDistance");
        CheckOrder(results, minDistance, maxDistance, "minDistance", "maxDistance", "Min Distance should not be greater than Max Distance.");
        results.AddRange(ValidateField("minTiltAngle"));
        results.AddRange(ValidateField("maxTiltAngle"));
        CheckOrder(results, minTiltAngle, maxTiltAngle, "minTiltAngle", "maxTiltAngle", "Min Tilt Angle should not be greater than Max tilt Angle.");
        results.AddRange(ValidateField("panWithTargets"));
        return results;
    }

    private protected override bool WorksAtEndOfFrame => true;

    private protected override void SetFollowed(VUKContext context) =>
        vukCamera!.CameraTargets = (initialCameraTargets ?? new VUKTarget()).GetTargets(context);

    private protected override void Subscribe(VUKCamera camera)
    {
        // Pan has no bounds, so the rig can circle freely; only a sum that is no longer finite is
        // dropped. Tilt and zoom go through their properties, which clamp them.
        Hear(camera, InputEventType.OnCameraPan, n => panAngle = FiniteOr(panAngle + n * (panSpeed?.GetValue(Context) ?? 0f), panAngle));
        Hear(camera, InputEventType.OnCameraTilt, n => CameraAngle += n * (tiltSpeed?.GetValue(Context) ?? 0f));
        Hear(camera, InputEventType.OnCameraZoom, n => CameraDistance += n * (zoomSpeed?.GetValue(Context) ?? 0f));
    }

    private protected override void AfterStart()
    {
        // A dolly left from an earlier run is used again, so restarting the rig does not fill the
        // scene with them.
        if (!dolly.Exists()) dolly = new GameObject("3rd Person Camera Dolly");
        var t = dolly.Transform;
        t.Rotate(new Vector3(tiltAngle?.GetValue(Context) ?? 0f, 0f, 0f));
        t.Position = ClampPosition(TargetPosition - t.Forward * GetZoomDistance());
    }

    /// <summary>The pull-back: the zoom between the distances, or shortened to an obstacle behind the pivot.</summary>
    public float GetZoomDistance()
    {
        var context = Context;
        var min = minDistance?.GetValue(context) ?? 1f;
        var max = maxDistance?.GetValue(context) ?? 10f;
        // The ray runs from the followed point backwards along the camera's view, up to the
        // largest distance. A hit on a followed object does not count as an obstacle, or the
        // target's own collider would pull the camera in. The near plane and padding come off the
        // hit distance: 4 with a near plane of 0.3 and padding of 1 gives 2.7.
        if (raycastObjects?.GetValue(context) == true && cameraRef.Exists()
            && Physics.Raycast(TargetPosition, -cameraRef.Transform.Forward, out var hit, max, Physics.DefaultRaycastLayers)
            && hit.Collider is { } collider && !(Followed?.Contains(collider.GameObject) ?? false))
            return hit.Distance - cameraRef.NearClipPlane - (raycastPadding?.GetValue(context) ?? 0f);
        // Level 1 gives the minimum and 0 the maximum; with distances 1 and 10, a level of 0.5
        // gives 1 + 9 * 0.5 = 5.5.
        return min + (max - min) * (1f - zoomLevel);
    }

    private protected override void Place()
    {
        if (!dolly.Exists()) return;
        var context = Context;
        var t = dolly.Transform;
        // The dolly starts each frame at the pivot and is pulled back only once it is turned. The
        // offset is added along the world axes, so it does not swing round with the pan.
        t.Position = TargetPosition + (offset?.GetValue(context) ?? Vector3.Zero);
        var tilt = tiltAngle?.GetValue(context) ?? 0f;
        if (panWithTargets?.GetValue(context) == true)
        {
            var first = Followed!.First(o => o.Exists());
            var velocity = Velocity(first);
            // Below the threshold the old heading stays, so a target turning on the spot does not
            // swing the camera. Only the first live object's speed is tested, while the heading is
            // the average of them all. An object with no velocity to read has its heading followed
            // at all times.
            if (velocity is null || velocity.Value.Length() >= (panWithTargetsThreshold?.GetValue(context) ?? 0f))
                previousTargetAngle = MathUtil.ToEuler(TransformUtil.AverageRotation(Followed)).Y;
            // The weight applies per frame and is not scaled by time: 1 takes the new heading at
            // once, 0 holds the old rotation. The player's pan is added on top of the heading.
            t.Rotation = Lerp(t.Rotation, MathUtil.FromEuler(tilt, previousTargetAngle + panAngle, 0f), panWithTargetsSpeed?.GetValue(context) ?? 1f);
        }
        else
        {
            t.Rotation = MathUtil.FromEuler(tilt, panAngle, 0f);
        }
        // Needs the rotation set above, because the pull-back runs along the dolly's new forward
        // direction.
        t.Position -= t.Forward * GetZoomDistance();
        var camera = cameraRef!.Transform;
        // With smoothing at 0.75, a camera 4 units from the dolly ends 3 units away; 0 snaps and 1
        // stays put. Clamping after the blend keeps the final position within the bounds. The
        // rotation below is copied without smoothing.
        camera.Position = ClampPosition(t.Position + (camera.Position - t.Position) * smoothing);
        camera.Rotation = t.Rotation;
    }

    /// <summary>The velocity of a navigation agent, else a character controller, else a 3D body; none without them.</summary>
    private static Vector3? Velocity(GameObject obj)
    {
        if (obj.GetComponent<NavMeshAgent>() is { } agent) return agent.Velocity;
        if (obj.GetComponent<CharacterController>() is { } controller) return controller.Velocity;
        if (obj.GetComponent<Rigidbody>() is { } body) return body.Velocity;
        return null;
    }

    /// <summary>A linear quaternion blend, its weight clamped to 0..1, normalised.</summary>
    private static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Bound(t, 0f, 1f);
        // A quaternion and its negative are the same rotation; the sign nearer to the start is
        // chosen so that the blend takes the shorter way round.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }
}
