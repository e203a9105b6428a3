using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it slides along what it meets instead of passing
/// through, and reports each collider it touched to its object's behaviours
/// (<see cref="Behaviour.OnControllerColliderHit"/>). It sits in the physics world as a kinematic proxy, so
/// triggers notice it and rays hit it. It ignores the object's rotation.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 5;
    private const int MaxDepenetrations = 4;

    [SerializeField] private Vector3 center;
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private float skinWidth = 0.08f;
    [SerializeField] private float slopeLimit = 45f;
    [SerializeField] private float stepOffset = 0.3f;
    [SerializeField] private float minMoveDistance = 0.001f;

    private readonly List<(ColliderShape Shape, Vector3 Normal, float Depth, Vector3 Point)> overlaps = new();
    private readonly List<ControllerColliderHit> moveHits = new();
    private int moveDepth;

    public Vector3 Center
    {
        get => center;
        set { center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>Full height, caps included.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>The gap kept between the capsule and what it rests against.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = Math.Clamp(float.IsFinite(value) ? value : 0.08f, 0.0001f, 1f);
    }

    /// <summary>Steepest slope, in degrees, that the controller walks up; steeper ones stop it like walls.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(float.IsFinite(value) ? value : 45f, 0f, 180f);
    }

    /// <summary>Height of a ledge the controller steps onto while walking.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Moves shorter than this are not made at all.</summary>
    public float MinMoveDistance
    {
        get => minMoveDistance;
        set => minMoveDistance = MathF.Max(0f, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Whether the last move touched something below.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance actually travelled in the last move divided by the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeSpec BuildSpec(Transform anchor)
    {
        Dimensions(out var r, out var half, out var offset);
        return new ShapeSpec(ShapeKind.Capsule, Vector3.Zero, r, half, offset, Quaternion.Identity);
    }

    private void Dimensions(out float r, out float halfLength, out Vector3 offset)
    {
        var scale = Transform.LossyScale;
        var abs = Vector3.Abs(scale);
        r = Positive(radius * MathF.Max(abs.X, abs.Z));
        halfLength = MathF.Max(0f, MathF.Abs(height * abs.Y) * 0.5f - r);
        offset = center * scale;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), sliding along walls and floors,
    /// and returns where it touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || shape is null)
        {
            EngineLog.Warning("Move was called on a character controller that is not active and enabled.", GameObject);
            return CollisionFlags.None;
        }
        if (!JitterMath.IsFinite(motion)) return CollisionFlags.None;

        var system = PhysicsSystem.Instance;
        system.SyncIfNeeded();
        Dimensions(out var r, out var half, out var offset);
        var sweepShape = PhysicsSystem.SweepShape.Capsule(r, half);
        var mask = system.CollisionMaskOf(GameObject.Layer);
        var startTransform = Transform.Position;
        var start = startTransform + offset;
        var position = start;
        var flags = CollisionFlags.None;
        var skin = skinWidth;
        var moveDirection = JitterMath.SafeNormalize(motion);
        var travelled = 0f;
        var touched = new List<(Collider Collider, Vector3 Point, Vector3 Normal, float Travelled)>();

        system.BeginControllerQuery(mask, this);
        position = Depenetrate(system, r, half, position, ref flags, touched, travelled);

        var remaining = motion;
        if (motion.Length() >= minMoveDistance)
        {
            var steepCos = MathF.Cos(slopeLimit * MathF.PI / 180f);
            for (var i = 0; i < MaxSlides; i++)
            {
                var distance = remaining.Length();
                if (distance < 1e-6f) break;
                var dir = remaining / distance;
                system.BeginControllerQuery(mask, this);
                if (!system.Sweep(sweepShape, position, dir, distance + skin, out var hit))
                {
                    position += remaining;
                    travelled += distance;
                    break;
                }
                var advance = Math.Clamp(hit.Distance - skin, 0f, distance);
                position += dir * advance;
                travelled += advance;
                var normal = hit.Normal;
                flags |= Classify(normal);
                touched.Add((hit.Collider, hit.Point, normal, travelled));

                remaining = dir * (distance - advance);
                if (normal.Y < steepCos && normal.Y > -0.3f && stepOffset > 0f && (IsGrounded || (flags & CollisionFlags.Below) != 0))
                {
                    var across = new Vector3(remaining.X, 0f, remaining.Z);
                    if (across.Length() > 1e-4f && TryStepUp(system, sweepShape, mask, steepCos, ref position, across, out var stepHit))
                    {
                        travelled += across.Length();
                        touched.Add((stepHit.Collider, stepHit.Point, stepHit.Normal, travelled));
                        flags |= CollisionFlags.Below;
                        remaining = new Vector3(0f, MathF.Min(remaining.Y, 0f), 0f);
                        continue;
                    }
                }
                remaining -= normal * Vector3.Dot(remaining, normal);
                if (normal.Y > 0f && normal.Y < steepCos)
                {
                    // Too steep to walk up: it blocks like a wall, though the controller may still slide down it.
                    var wall = JitterMath.SafeNormalize(new Vector3(normal.X, 0f, normal.Z));
                    remaining -= wall * MathF.Min(0f, Vector3.Dot(remaining, wall));
                    if (remaining.Y > 0f) remaining.Y = 0f;
                }
            }
        }

        system.BeginControllerQuery(mask, this);
        position = Depenetrate(system, r, half, position, ref flags, touched, travelled);
        system.SetQueryIgnore(null);

        Transform.Position = position - offset;
        system.PlaceController(this);
        CollisionFlags = flags;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - startTransform) / dt : Vector3.Zero;

        ReportHits(touched, moveDirection);
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> per second on the ground plane, with gravity; true when grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        fallSpeed = IsGrounded ? 0f : fallSpeed;
        fallSpeed += Physics.Gravity.Y * dt;
        var motion = new Vector3(speed.X, 0f, speed.Z) * dt + new Vector3(0f, fallSpeed * dt, 0f);
        Move(motion);
        return IsGrounded;
    }

    private float fallSpeed;

    /// <summary>Climbs a ledge no higher than <see cref="StepOffset"/>: up, across, then down onto walkable ground.</summary>
    private bool TryStepUp(PhysicsSystem system, PhysicsSystem.SweepShape shape, int mask, float steepCos, ref Vector3 position, Vector3 across, out RaycastHit ground)
    {
        ground = default;
        var skin = skinWidth;
        system.BeginControllerQuery(mask, this);
        var rise = system.Sweep(shape, position, Vector3.UnitY, stepOffset + skin, out var ceiling)
            ? MathF.Max(0f, ceiling.Distance - skin)
            : stepOffset;
        if (rise < 1e-4f) return false;
        var raised = position + Vector3.UnitY * rise;
        var length = across.Length();
        var dir = across / length;
        system.BeginControllerQuery(mask, this);
        var forward = system.Sweep(shape, raised, dir, length + skin, out var block) ? MathF.Max(0f, block.Distance - skin) : length;
        if (forward < length * 0.5f) return false;
        var ahead = raised + dir * forward;
        system.BeginControllerQuery(mask, this);
        if (!system.Sweep(shape, ahead, -Vector3.UnitY, rise + skin * 2f, out ground) || ground.Normal.Y < steepCos) return false;
        position = ahead - Vector3.UnitY * MathF.Max(0f, ground.Distance - skin);
        return true;
    }

    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > 0.3f ? CollisionFlags.Below : normal.Y < -0.3f ? CollisionFlags.Above : CollisionFlags.Sides;

    private Vector3 Depenetrate(PhysicsSystem system, float r, float half, Vector3 position, ref CollisionFlags flags,
        List<(Collider, Vector3, Vector3, float)> touched, float travelled)
    {
        for (var i = 0; i < MaxDepenetrations; i++)
        {
            system.CapsuleOverlaps(r, half, position, overlaps);
            if (overlaps.Count == 0) break;
            foreach (var (s, normal, depth, point) in overlaps)
            {
                position += normal * (depth + skinWidth * 0.5f);
                flags |= Classify(normal);
                touched.Add((s.Owner, point, normal, travelled));
            }
        }
        return position;
    }

    private void ReportHits(List<(Collider Collider, Vector3 Point, Vector3 Normal, float Travelled)> touched, Vector3 direction)
    {
        if (touched.Count == 0) return;
        moveHits.Clear();
        var seen = new HashSet<Collider>();
        foreach (var (c, point, normal, travelledAt) in touched)
            if (seen.Add(c)) moveHits.Add(new ControllerColliderHit(this, c, point, normal, direction, travelledAt));
        if (moveDepth > 4) return;
        moveDepth++;
        try
        {
            foreach (var hit in moveHits.ToArray())
                MessageDispatch.Send(GameObject, b => b.OnControllerColliderHit(hit));
        }
        finally
        {
            moveDepth--;
        }
    }
}
