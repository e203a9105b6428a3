using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Pushes the player's 3D body every physics step while its whole speed is below the current speed, and damps
/// its horizontal velocity by <see cref="stopDistance"/> while both inputs lie below 0.1. It looks the body and
/// the <see cref="PlayerGrounded"/> up at each step while they are missing, and warns once about a missing
/// body. It sends no stop report.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Adds physics-based 3D player controller behaviour.")]
public class PlayerControllerPhysics3D : PlayerControllerBase
{
    public FloatValue acceleration = new(1f);

    /// <summary>0 stops the player at once, 1 leaves stopping to physics.</summary>
    public float stopDistance;

    [NonSerializedField] public PlayerGrounded? grounded;
    [NonSerializedField] public Rigidbody? rb;
    [NonSerializedField] public float walkForceAmount;
    [NonSerializedField] public float strafeForceAmount;
    [NonSerializedField] public float stopAmount;

    private bool warnedNoBody;

    public override List<ValidationResult> Validate() => ValidateAcceleration(base.Validate(), acceleration);

    protected override void FixedUpdate()
    {
        if (!IsRunning || !Ready || !playerObject.Exists()) return;
        if (!rb.Exists()) rb = playerObject.GetComponent<Rigidbody>();
        if (!grounded.Exists()) grounded = playerObject.GetComponent<PlayerGrounded>();
        if (!rb.Exists())
        {
            if (!warnedNoBody)
            {
                warnedNoBody = true;
                EngineLog.Warning(Name + ": the player has no Rigidbody to push.", this);
            }
            return;
        }
        PhysicsForces.Amounts(this, grounded, acceleration, stopDistance, out walkForceAmount, out strafeForceAmount, out stopAmount);
        if (rb.Velocity.Length() < currentSpeed)
        {
            rb.AddForce(Forward * walkForceAmount, ForceMode.Acceleration);
            rb.AddForce(Right * strafeForceAmount, ForceMode.Acceleration);
        }
        if (MathF.Abs(walkInput) < 0.1f && MathF.Abs(strafeInput) < 0.1f)
            rb.Velocity = rb.Velocity with { X = rb.Velocity.X * stopAmount, Z = rb.Velocity.Z * stopAmount };
        currentVelocity = rb.Velocity;
    }
}
