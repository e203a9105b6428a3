using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Movement;

/// <summary>
/// Moves the player every physics step: a character controller (added when missing), or, with
/// <see cref="use2DColliders"/>, the object itself, held <see cref="height2D"/> above the first 2D collider
/// under it that is not its own. Side-scroll mode walks along world x; top-down mode walks along the player's
/// forward, strafes along its right and turns once more at each change of a non-zero turn input.
/// </summary>
/// <remarks>
/// In the collider mode the object is placed directly, so it passes through walls; its velocity is taken as
/// the step's displacement per second. The ground ray reuses one buffer of 20 hits.
/// </remarks>
[VUKCategory("Movement")]
[VUKDescription("Adds 2D player controller behaviour.")]
public class PlayerController2D : PlayerControllerBase
{
    public ControllerMode2D controlMode = ControllerMode2D.TopDownMode;
    public bool use2DColliders;
    public FloatValue height2D = new(1f);

    [NonSerializedField] public CharacterController? controller;
    [NonSerializedField] public Vector3 moveVector;
    [NonSerializedField] public float lastTurnInput;
    [NonSerializedField] public RaycastHit2D[] hits2D = new RaycastHit2D[20];
    [NonSerializedField] public ContactFilter2D filter2D = ContactFilter2D.NoFilter();
    [NonSerializedField] public Rigidbody2D? rigidBody;
    [NonSerializedField] public PlayerGrounded? grounded;
    [NonSerializedField] public Vector3 lastLocalVelocity;

    public override WalkAxisType WalkAxis => controlMode == ControllerMode2D.SideScrollMode ? WalkAxisType.X : WalkAxisType.Z;

    public override Deferred Run(VUKContext context)
    {
        var wasRunning = IsRunning;
        var run = base.Run(context);
        if (wasRunning || !Ready) return run;
        if (use2DColliders)
        {
            rigidBody = playerObject!.GetOrAddComponent<Rigidbody2D>();
            grounded = playerObject!.GetOrAddComponent<PlayerGrounded>();
        }
        else
        {
            controller = playerObject!.GetOrAddComponent<CharacterController>();
        }
        return run;
    }

    protected override void FixedUpdate() => Step(Time.DeltaTime);

    /// <summary>One physics step of movement over <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (!IsRunning || !Ready || !playerObject.Exists()) return;
        moveVector = new Vector3(0f, -1f, 0f);
        Vector3 direction;
        float amount;
        if (controlMode == ControllerMode2D.SideScrollMode)
        {
            direction = Vector3.UnitX;
            amount = walkInput;
        }
        else
        {
            TurnOnChange(ref lastTurnInput);
            moveVector += Forward * walkInput;
            direction = Right;
            amount = strafeInput;
        }
        moveVector += direction * amount;
        if (use2DColliders) PlaceOverGround(dt);
        else if (controller.Exists())
        {
            controller.Move(moveVector * (currentSpeed * dt));
            currentVelocity = controller.Velocity;
        }
        StopReport(ref lastLocalVelocity);
    }

    private void PlaceOverGround(float dt)
    {
        var transform = playerObject!.Transform;
        var before = transform.Position;
        transform.Position = before + moveVector * (currentSpeed * dt);
        var h = height2D?.GetValue(Context) ?? 1f;
        var origin = transform.Position;
        var count = Physics2D.Raycast(new Vector2(origin.X, origin.Y), new Vector2(0f, -1f), filter2D, hits2D, h);
        var d = h;
        for (var i = 0; i < count; i++)
        {
            var collider = hits2D[i].Collider;
            if (collider is null || collider.GameObject == playerObject) continue;
            d = MathF.Min(d, hits2D[i].Distance);
        }
        if (d != h)
        {
            grounded?.SetGrounded(true);
            transform.Position = origin + new Vector3(0f, h - d, 0f);
            if (rigidBody.Exists() && rigidBody.Velocity.Y < 0f) rigidBody.Velocity = new Vector2(rigidBody.Velocity.X, 0f);
        }
        else
        {
            grounded?.SetGrounded(false);
        }
        if (dt > 0f) currentVelocity = (transform.Position - before) / dt;
    }
}
