/*
 * Puts the camera at the first live followed object and turns tilt input into its pitch. The
 * inherited Run finds the camera, calls SetFollowed and Subscribe, then starts a coroutine that
 * calls Place at the end of each frame while the rig runs and follows something. The input handler
 * only changes tiltAngle and Place reads it, so several events in one frame add up to one pose.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Places the camera at the first followed object, turned by its yaw and roll and tilted by the camera
/// input (±90°), with a head bob while it walks: a character controller that moved in x or z, or a body
/// faster than 1. Works at the end of the frame; no smoothing, no bounds.
/// </summary>
[VUKCategory("Camera")]
[VUKDescription("Adds First Person Camera behaviour.")]
public class FirstPersonCamera : CameraTypeAction
{
    public const float minTilt = -90f;
    public const float maxTilt = 90f;

    public VUKTarget initialCameraTarget = new(VUKTargetType.Player);
    public BoolValue invertYAxis = new();
    public FloatValue bobAmount = new();

    [NonSerializedField] public float tiltAngle;
    [NonSerializedField] public float xRot;
    [NonSerializedField] public float bobValue;
    [NonSerializedField] public Vector3 bobOffset;
    [NonSerializedField] public Vector3 lastPosition;

    public override float CameraBob
    {
        get => bobAmount?.GetValue(Context) ?? 0f;
        set => (bobAmount ??= new FloatValue()).SetValue(Context, value);
    }

    public override List<ValidationResult> Validate() =>
        ValidateFields("target", "initialCameraTarget", "panSpeed", "tiltSpeed", "bobAmount", "positionOffset");

    private protected override bool WorksAtEndOfFrame => true;

    private protected override void SetFollowed(VUKContext context)
    {
        var followed = new List<GameObject>((initialCameraTarget ?? new VUKTarget(VUKTargetType.Player)).GetTargets(context));
        vukCamera!.CameraTargets = followed;
        // Seeds the walk test, so the first Place does not take the distance from the zero vector
        // for a step and start the bob.
        if (followed.Count > 0) lastPosition = followed[0].Transform.Position;
    }

    /// <summary>
    /// A sum that overflows keeps the old tilt, and a finite one is clamped: 80 plus an input of 5
    /// at speed 4 gives 100, stored as 90.
    /// </summary>
    private protected override void Subscribe(VUKCamera camera) =>
        Hear(camera, InputEventType.OnCameraTilt, n => tiltAngle = Bound(FiniteOr(tiltAngle + n * (tiltSpeed?.GetValue(Context) ?? 0f), tiltAngle), minTilt, maxTilt));

    private protected override void Place()
    {
        var f = Followed!.First(o => o.Exists());
        var position = f.Transform.Position;
        bool moving;
        if (f.GetComponent<CharacterController>() is not null)
        {
            // Height is left out, so a purely vertical jump or fall does not bob the view.
            moving = position.X != lastPosition.X || position.Z != lastPosition.Z;
            lastPosition = position;
        }
        else
        {
            moving = f.GetComponent<Rigidbody>() is { } body && body.Velocity.Length() > 1f;
        }
        if (moving)
        {
            // The phase is in radians and grows by one per second of movement, so a full bob takes
            // about 6.28 seconds. While the object stands still, phase and offset keep their last
            // values and the view does not jump.
            bobValue += Time.DeltaTime;
            bobOffset = new Vector3(0f, MathF.Sin(bobValue) * (bobAmount?.GetValue(Context) ?? 0f), 0f);
        }
        var camera = cameraRef!.Transform;
        camera.Position = position + Vector3.Transform(positionOffset?.GetValue(Context) ?? Vector3.Zero, camera.Rotation) + bobOffset;
        // A positive pitch looks down, so the tilt is negated to make positive input look up
        // unless the axis is inverted.
        xRot = invertYAxis?.GetValue(Context) == true ? tiltAngle : -tiltAngle;
        var euler = MathUtil.ToEuler(f.Transform.Rotation);
        camera.Rotation = MathUtil.FromEuler(xRot, euler.Y, euler.Z);
    }
}
