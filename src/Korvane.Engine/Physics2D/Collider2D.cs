using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvane.Engine;

/// <summary>
/// A shape in the 2D physics world (the xy plane, in metres). Without a <see cref="Rigidbody2D"/> on its
/// object or an ancestor it is static. <see cref="Offset"/> moves it in the object's local plane.
/// </summary>
public abstract class Collider2D : Behaviour, IParticleTriggerZone
{
    [SerializeField] private Vector2 offset;
    [SerializeField] private bool isTrigger;

    // World bookkeeping, owned by Physics2DSystem.
    internal readonly List<Fixture> fixtures = new();
    internal Body2D? body;
    internal bool registered;
    internal int seenVersion = -1;
    internal bool specDirty;
    internal Pose2D pose;

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkShapeDirty(); }
    }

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

    public Rigidbody2D? AttachedRigidbody => body is not null ? body.Rigidbody : Physics2DSystem.FindRigidbody(this);

    /// <summary>The world-space box around the shape (z from the transform, no depth); empty while the collider is not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            var system = Physics2DSystem.Instance;
            system.SyncIfNeeded();
            return system.GetBounds(this);
        }
    }

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var system = Physics2DSystem.Instance;
        system.SyncIfNeeded();
        return system.ContainsPoint(this, point);
    }

    /// <summary>
    /// A particle overlaps when its centre, seen in the xy plane, lies within <paramref name="radius"/> of the
    /// shape. A collider that is not in the physics world (disabled, inactive, destroyed) overlaps nothing.
    /// </summary>
    public bool OverlapsParticle(Vector3 worldPosition, float radius)
    {
        if (!registered || IsDestroyed) return false;
        var system = Physics2DSystem.Instance;
        system.SyncIfNeeded();
        return body is not null && system.TouchesCircle(this, new Vector2(worldPosition.X, worldPosition.Y), radius);
    }

    internal void MarkShapeDirty()
    {
        specDirty = true;
        if (registered) Physics2DSystem.Instance.NoteShapeDirty();
    }

    /// <summary>The shapes in the body's frame: <paramref name="toBody"/> maps a point of the collider's local plane there.</summary>
    internal abstract void BuildShapes(Func<Vector2, Vector2> toBody, float scale, List<Shape> into);

    protected internal sealed override void OnEnable() => Physics2DSystem.Instance.Register(this);

    protected internal sealed override void OnDisable() => Physics2DSystem.Instance.Unregister(this);

    internal static float Positive(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-3f) : 1e-3f;
}
