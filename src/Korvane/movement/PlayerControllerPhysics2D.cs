/*
 * Turns the inherited walk and strafe inputs into forces on a physics body. Run looks up the
 * bodies and the ground sensor when a run begins, and FixedUpdate relies on those fields from then
 * on. Each step first has PhysicsForces.Amounts refill the force and stop fields, then branches on
 * control mode and body kind to push, damp and copy the body's velocity into currentVelocity.
 * StopReport comes last, once that velocity has been written.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Pushes the player's physics body (a 3D body first, else a 2D one) every physics step while its whole speed
/// is below the current speed, and damps the horizontal velocity by <see cref="stopDistance"/> while the input
/// lies below 0.1. In the air the forces keep <see cref="PlayerControllerBase.jumpControl"/> of their strength.
/// Without a body the inputs are kept and nothing moves.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Adds physics-based 2D player controller behaviour.")]
public class PlayerControllerPhysics2D : PlayerControllerBase
{
    public FloatValue acceleration = new(1f);
    public ControllerMode2D controlMode = ControllerMode2D.TopDownMode;

    /// <summary>0 stops the player at once, 1 leaves stopping to physics.</summary>
    public float stopDistance;

    [NonSerializedField] public PlayerGrounded? grounded;
    [NonSerializedField] public Rigidbody? rb;
    [NonSerializedField] public Rigidbody2D? rb2d;
    [NonSerializedField] public float walkForceAmount;
    [NonSerializedField] public float strafeForceAmount;
    [NonSerializedField] public float stopAmount;
    [NonSerializedField] public float lastTurnInput;
    [NonSerializedField] public Vector3 lastLocalVelocity;

    public override bool IsContinuous => true;

    /// <summary>
    /// Matches FixedUpdate, which pushes along the world X axis when side-scrolling and along the
    /// body's own axes otherwise.
    /// </summary>
    public override WalkAxisType WalkAxis => controlMode == ControllerMode2D.SideScrollMode ? WalkAxisType.X : WalkAxisType.Z;

    public override List<ValidationResult> Validate() => ValidateAcceleration(base.Validate(), acceleration);

    public override Deferred Run(VUKContext context)
    {
        // Taken before base.Run, so a call made during a run can be told from one that starts it;
        // only the latter looks the components up.
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning || !Ready) return run;
        rb = playerObject!.GetComponent<Rigidbody>();
        rb2d = playerObject.GetComponent<Rigidbody2D>();
        grounded = playerObject.GetComponent<PlayerGrounded>();
        return run;
    }

    protected override void FixedUpdate()
    {
        if (!IsRunning || !Ready || !playerObject.Exists()) return;
        PhysicsForces.Amounts(this, grounded, acceleration, stopDistance, out walkForceAmount, out strafeForceAmount, out stopAmount);
        var speed = currentSpeed;
        // An input of 0.05 counts as still, one of exactly 0.1 does not. Strafe input plays no
        // part in side-scroll mode.
        var still = MathF.Abs(walkInput) < 0.1f;
        if (controlMode == ControllerMode2D.SideScrollMode)
        {
            if (rb.Exists())
            {
                // The test uses the full velocity, falling included: with a speed of 5, a body
                // moving at (3, -4, 0) has length 5 and gets no push.
                if (rb.Velocity.Length() < speed) rb.AddForce(Vector3.UnitX * walkForceAmount, ForceMode.Acceleration);
                // Scales X alone, so a fall or jump keeps its Y. The factor applies again at each
                // step: at 0.5, an X of 4 becomes 2, then 1.
                if (still) rb.Velocity = rb.Velocity with { X = rb.Velocity.X * stopAmount };
                currentVelocity = rb.Velocity;
            }
            else if (rb2d.Exists())
            {
                if (rb2d.Velocity.Length() < speed) rb2d.AddForce(Vector2.UnitX * walkForceAmount);
                if (still) rb2d.Velocity = rb2d.Velocity with { X = rb2d.Velocity.X * stopAmount };
                currentVelocity = new Vector3(rb2d.Velocity, 0f);
            }
        }
        else
        {
            TurnOnChange(ref lastTurnInput);
            // Top-down, both inputs must be small before damping starts; otherwise strafing
            // without walking would be braked.
            still &= MathF.Abs(strafeInput) < 0.1f;
            if (rb.Exists())
            {
                var body = rb.Transform;
                if (rb.Velocity.Length() < speed)
                {
                    rb.AddForce(body.Forward * walkForceAmount, ForceMode.Acceleration);
                    rb.AddForce(body.Right * strafeForceAmount, ForceMode.Acceleration);
                }
                // Y is kept, so letting go of the input does not slow vertical motion.
                if (still) rb.Velocity = rb.Velocity with { X = rb.Velocity.X * stopAmount, Z = rb.Velocity.Z * stopAmount };
                currentVelocity = rb.Velocity;
            }
            else if (rb2d.Exists())
            {
                var body = rb2d.Transform;
                if (rb2d.Velocity.Length() < speed)
                {
                    rb2d.AddForce(new Vector2(body.Forward.X, body.Forward.Y) * walkForceAmount);
                    rb2d.AddForce(new Vector2(body.Right.X, body.Right.Y) * strafeForceAmount);
                }
                if (still) rb2d.Velocity *= stopAmount;
                currentVelocity = new Vector3(rb2d.Velocity, 0f);
            }
        }
        StopReport(ref lastLocalVelocity);
    }
}
