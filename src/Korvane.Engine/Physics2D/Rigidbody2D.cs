/*
 * Holds the settings and queued motion of one simulated object. Enabling asks Physics2DSystem for
 * a body and disabling gives it back, so body can be null and the members that use it check for
 * that. Type and mass changes go through the system, velocity goes straight to the body, and drag
 * and gravity scale are read at the next step. Forces add up in the pending fields and moves are
 * kept as targets until the system uses them in its step.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvane.Engine;

/// <summary>
/// Puts its object under the 2D simulation (the xy plane, metres). Gravity is the world's times
/// <see cref="GravityScale"/>, applied as a force each step. As in 3D, forces added between steps are
/// applied at the start of the next step. Angular quantities are in degrees. Work in metres: the solver
/// caps travel at 2 units per step (100 units per second at 50 steps per second).
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D bodyType;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool freezeRotation;

    /// <summary>
    /// Set and cleared by Physics2DSystem. After enabling during a step it stays null until the
    /// deferred change runs.
    /// </summary>
    internal Body2D? body;
    /// <summary>
    /// Already divided by mass, so it is a change of velocity; pendingAngularImpulse still has to
    /// be divided by inertia.
    /// </summary>
    internal Vector2 pendingVelocity;
    internal float pendingAngularVelocity;
    internal float pendingAngularImpulse;
    /// <summary>
    /// Null means no target, which leaves (0, 0) usable as a real one.
    /// </summary>
    internal Vector2? movePosition;
    internal float? moveRotation;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            // Setting the same type again neither recomputes the mass nor wakes the body.
            if (bodyType == value) return;
            bodyType = value;
            Physics2DSystem.Instance.UpdateBodyType(this);
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        // False always gives Dynamic, even when the type was Static.
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            // AddForce divides by the mass, so zero must never get in.
            if (!float.IsFinite(value) || value <= 0f)
            {
                EngineLog.Warning("Rigidbody2D mass must be positive and finite; " + value + " was ignored.", GameObject);
                return;
            }
            mass = value;
            Physics2DSystem.Instance.UpdateMass(this);
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 switches gravity off.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) return;
            gravityScale = value;
            // A sleeping body receives no gravity, so it has to wake for the new scale to show.
            WakeUp();
        }
    }

    public float Drag
    {
        get => drag;
        // Negative and non-finite values become 0, whereas GravityScale keeps its old value when
        // given a non-finite one.
        set => drag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            // The field keeps the choice while there is no body; AddRigidbody applies it later.
            freezeRotation = value;
            if (body is not null) body.B.FixedRotation = value;
        }
    }

    public Vector2 Velocity
    {
        get => body is null ? Vector2.Zero : body.B.LinearVelocity.ToN();
        set
        {
            // Takes effect at once instead of being queued, and is dropped when there is no body.
            if (body is null || !AetherMath.IsFinite(value) || bodyType == RigidbodyType2D.Static) return;
            body.B.LinearVelocity = value.ToA();
            if (value != Vector2.Zero) body.B.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        // The library works in radians: a speed of pi reads as 180.
        get => body is null ? 0f : body.B.AngularVelocity * (180f / MathF.PI);
        set
        {
            if (body is null || !float.IsFinite(value) || bodyType == RigidbodyType2D.Static) return;
            body.B.AngularVelocity = value * (MathF.PI / 180f);
            if (value != 0f) body.B.Awake = true;
        }
    }

    /// <summary>
    /// The body's position wins over the transform's, so a transform moved since the last sync does
    /// not show here yet.
    /// </summary>
    public Vector2 Position => body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : body.B.Position.ToN();

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation => body is null ? AetherMath.AngleZ(Transform.Rotation) * (180f / MathF.PI) : body.B.Rotation * (180f / MathF.PI);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!AetherMath.IsFinite(force) || bodyType != RigidbodyType2D.Dynamic) return;
        // With force 10, mass 2 and a step of 0.02, Force adds 0.1 to the velocity, while the
        // other mode adds 5. Calls add up, each with the mass at that moment.
        pendingVelocity += mode == ForceMode2D.Force ? force / mass * Time.FixedDeltaTime : force / mass;
        WakeUp();
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || bodyType != RigidbodyType2D.Dynamic) return;
        // Kept as an impulse, since Prepare divides by the inertia the body has when the step
        // starts.
        pendingAngularImpulse += mode == ForceMode2D.Force ? torque * Time.FixedDeltaTime : torque;
        WakeUp();
    }

    /// <summary>Moves the body to a position during the next step (a kinematic body travels there and pushes what it meets).</summary>
    public void MovePosition(Vector2 position)
    {
        // A later call before the step replaces the earlier target.
        if (AetherMath.IsFinite(position)) movePosition = position;
    }

    public void MoveRotation(float degrees)
    {
        if (float.IsFinite(degrees)) moveRotation = degrees;
    }

    public void Sleep()
    {
        // Motion queued before this call still wakes the body at the next step.
        if (body is not null) body.B.Awake = false;
    }

    /// <summary>
    /// Without a body the answer is false, so IsAwake is then true.
    /// </summary>
    public bool IsSleeping() => body is not null && !body.B.Awake;

    public bool IsAwake() => !IsSleeping();

    public void WakeUp()
    {
        if (body is not null && bodyType != RigidbodyType2D.Static) body.B.Awake = true;
    }

    /// <summary>
    /// Called once Prepare has taken the values, and when the body is removed, so old forces do not
    /// reach a later body. Move targets are not touched.
    /// </summary>
    internal void ClearPending()
    {
        pendingVelocity = Vector2.Zero;
        pendingAngularVelocity = 0f;
        pendingAngularImpulse = 0f;
    }

    /// <summary>
    /// A value outside the named types is treated as Dynamic.
    /// </summary>
    internal static BodyType ToBodyType(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    protected internal override void OnEnable() => Physics2DSystem.Instance.AddRigidbody(this);

    protected internal override void OnDisable() => Physics2DSystem.Instance.RemoveRigidbody(this);
}
