using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A shape in the 3D physics world. Without a <see cref="Rigidbody"/> on its object or an ancestor it is
/// static; otherwise it moves with the nearest such body. Its object's layer decides which queries see it.
/// It can be switched off with <see cref="Enabled"/>, like a behaviour, but it is not one.
/// </summary>
public abstract class Collider : Component, IParticleTriggerZone
{
    [SerializeField] private bool enabled = true;
    [SerializeField] private bool isTrigger;

    // World bookkeeping, owned by PhysicsSystem.
    internal ColliderShape? shape;
    internal bool registered;
    internal int seenVersion = -1;
    internal bool specDirty;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => enabled;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => shape is not null ? shape.Body.Rigidbody : PhysicsSystem.FindRigidbody(this);

    /// <summary>The world-space box around the shape; empty (at the object's position) while the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            var system = PhysicsSystem.Instance;
            system.SyncIfNeeded();
            return shape is null ? new Bounds(Transform.Position, Vector3.Zero) : system.GetBounds(shape);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var system = PhysicsSystem.Instance;
        system.SyncIfNeeded();
        return shape is null ? position : system.ClosestPoint(shape, position);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        var system = PhysicsSystem.Instance;
        system.SyncIfNeeded();
        hitInfo = default;
        return shape is not null && system.RaycastShape(shape, ray.Origin, ray.Direction, maxDistance, out hitInfo);
    }

    /// <summary>
    /// A particle overlaps when its centre lies within <paramref name="radius"/> of the shape. A collider that is
    /// not in the physics world (disabled, inactive, destroyed) overlaps nothing.
    /// </summary>
    public bool OverlapsParticle(Vector3 worldPosition, float radius)
    {
        if (!registered || IsDestroyed) return false;
        var system = PhysicsSystem.Instance;
        system.SyncIfNeeded();
        return shape is not null && system.TouchesSphere(shape, worldPosition, radius);
    }

    internal void MarkShapeDirty() => specDirty = true;

    /// <summary>The shape placed in the frame of the body anchored at <paramref name="anchor"/>.</summary>
    internal abstract ShapeSpec BuildSpec(Transform anchor);

    /// <summary>Placement of a local point and rotation of this collider, in the frame of <paramref name="anchor"/>, and the world scale.</summary>
    internal void RelativePose(Transform anchor, Vector3 localPoint, out Vector3 offset, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        scale = Vector3.Abs(t.LossyScale);
        if (anchor == t)
        {
            offset = localPoint * t.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var worldPoint = t.TransformPoint(localPoint);
        var anchorRotation = anchor.Rotation;
        var inverse = Quaternion.Inverse(anchorRotation);
        offset = Vector3.Transform(worldPoint - anchor.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    protected internal sealed override void OnEnable()
    {
        PhysicsSystem.Instance.Register(this);
        OnColliderEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        OnColliderDisabled();
        PhysicsSystem.Instance.Unregister(this);
    }

    private protected virtual void OnColliderEnabled() { }

    private protected virtual void OnColliderDisabled() { }

    internal static float Positive(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-4f) : 1e-4f;
}
