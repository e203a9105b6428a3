using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Engine;

/// <summary>
/// Puts its object under the 3D simulation. Colliders on the object and its descendants (up to the next
/// body) move with it. Timing rule: forces, torques and impulses added between two physics steps (in
/// FixedUpdate, Update or a callback) are gathered and applied at the start of the next step, so a force
/// added in FixedUpdate already shows in <see cref="Velocity"/> after that same fixed step. Setting
/// <see cref="Velocity"/> takes effect at once.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float mass = 1f;
    [SerializeField] private float drag;
    [SerializeField] private float angularDrag = 0.05f;
    [SerializeField] private bool useGravity = true;
    [SerializeField] private bool isKinematic;
    [SerializeField] private RigidbodyConstraints constraints;

    internal PhysicsBody? body;

    // Gathered until the next step: changes of linear and angular velocity, already divided by mass.
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocity;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal bool sleepRequested;
    internal bool wakeRequested;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                EngineLog.Warning("Rigidbody mass must be positive and finite; " + value + " was ignored.", GameObject);
                return;
            }
            mass = value;
            PhysicsSystem.Instance.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by drag × step length each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.J.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>; forces and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            PhysicsSystem.Instance.UpdateMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            PhysicsSystem.Instance.UpdateConstraints(this);
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => body is null ? Vector3.Zero : body.J.Velocity.ToV();
        set
        {
            if (body is null || !JitterMath.IsFinite(value) || isKinematic) return;
            body.J.Velocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second, in world space.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : body.J.AngularVelocity.ToV();
        set
        {
            if (body is null || !JitterMath.IsFinite(value) || isKinematic) return;
            body.J.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The body's position in the simulation (the transform follows it after each step).</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : body.J.Position.ToV();
        set
        {
            Transform.Position = value;
            PhysicsSystem.Instance.SyncIfNeeded();
        }
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : body.J.Orientation.ToQ();
        set
        {
            Transform.Rotation = value;
            PhysicsSystem.Instance.SyncIfNeeded();
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || isKinematic) return;
        var dt = Time.FixedDeltaTime;
        pendingVelocity += mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: the push plus the torque it makes about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque) || isKinematic) return;
        var dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                pendingAngularImpulse += torque * dt;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularVelocity += torque * dt;
                break;
            default:
                pendingAngularVelocity += torque;
                break;
        }
        WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body travels there with the velocity
    /// that takes it there in one step, so it pushes what it meets; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (JitterMath.IsFinite(position)) movePosition = position;
    }

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    /// <summary>Puts the body to sleep at the next step; it stays asleep until something wakes it.</summary>
    public void Sleep()
    {
        if (body is null || isKinematic) return;
        sleepRequested = true;
        wakeRequested = false;
        body.J.SetActivationState(false);
    }

    public bool IsSleeping() => body is not null && !isKinematic && (sleepRequested || (!wakeRequested && !body.J.IsActive));

    public void WakeUp()
    {
        sleepRequested = false;
        if (body is null || isKinematic) return;
        wakeRequested = true;
        body.J.SetActivationState(true);
    }

    /// <summary>The velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    internal void ClearPending()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngularImpulse = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void OnEnable() => PhysicsSystem.Instance.AddRigidbody(this);

    protected internal override void OnDisable() => PhysicsSystem.Instance.RemoveRigidbody(this);
}
