/*
 * Mirrors the engine's colliders and rigidbodies into a Jitter2 world. Registration gives each
 * collider a shape on some PhysicsBody: its own, or that of the nearest rigidbody above it.
 * SyncPoses later compares transform versions and dirty flags to find what has to be moved,
 * rebuilt or attached elsewhere. OnPhysicsStep runs SyncPoses, PrepareBodies, World.Step,
 * WriteBack and DetectAndDeliver, and the order matters because each stage reads what the one
 * before it left. The body list, each body's Shapes, shapesById and the collider's shape field
 * describe the same links and must change together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>
/// The 3D world. Created on first use and stepped inside each fixed step after FixedUpdate: transforms that
/// moved teleport their bodies, gathered forces are applied, the world steps, dynamic bodies write their
/// poses back, then contacts and trigger overlaps are compared with the previous step and reported.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private static PhysicsSystem? instance;

    private World? world;
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsBody> bodies = new();
    /// <summary>
    /// Keyed by Jitter's ShapeId. A rebuilt shape is a new object with a new id, so the old entry
    /// has to be removed whenever a shape is dropped or replaced.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly ContactPairTable<Collider> collisionPairs = new();
    private readonly ContactPairTable<Collider> triggerPairs = new();
    private readonly List<ContactEvent> events = new();
    private List<ContactEvent> pending = new();
    private readonly List<ColliderShape> triggerShapes = new();
    private readonly ShapeSweep movingShapes = new();
    private readonly ShapeSweep staticShapes = new();
    private readonly List<ColliderShape> candidates = new();
    private int stamp;
    /// <summary>
    /// Forces the next SyncIfNeeded to do a full pass even when no transform has moved. SyncPoses
    /// clears it.
    /// </summary>
    private bool structureChanged = true;
    /// <summary>
    /// Transform.GlobalChangeCount as of the last sync or write-back; an equal count means no
    /// transform has changed since.
    /// </summary>
    private int syncedChangeCount = -1;

    private Vector3 gravity = DefaultGravity;
    private readonly LayerCollisionMatrix layerMatrix = new();

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    internal static PhysicsSystem Instance
    {
        get
        {
            // The cached system is trusted while the engine loop still lists it. Otherwise it is
            // fetched again, so callers don't keep using a system that has left the loop.
            if (instance is null || !EngineLoop.Systems.Contains(instance)) instance = EngineLoop.GetSystem<PhysicsSystem>();
            return instance;
        }
    }

    /// <summary>Bodies in the world: one per rigidbody and character controller, one per static collider.</summary>
    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Reading this property builds the world. Code that should do nothing without a world tests
    /// the field instead.
    /// </summary>
    internal World World => world ??= CreateWorld();

    internal bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps with worker threads once the world holds at least this many bodies; smaller worlds step on the calling thread, which keeps them reproducible.</summary>
    internal int MultiThreadThreshold { get; set; } = 256;

    internal Vector3 Gravity
    {
        get => gravity;
        set
        {
            // A NaN or infinite vector is ignored and the old gravity stays.
            if (!JitterMath.IsFinite(value)) return;
            gravity = value;
            if (world is not null)
            {
                world.Gravity = value.ToJ();
                // Sleeping bodies are not integrated, so without waking them they would hang where
                // they are under the new gravity.
                foreach (var b in bodies)
                    if (b.IsDynamic) b.J.SetActivationState(true);
            }
        }
    }

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = gravity.ToJ(),
            AllowDeactivation = true,
        };
        w.BroadPhaseFilter = new ContactFilter(this);
        return w;
    }

    protected internal override void OnReset()
    {
        world?.Dispose();
        world = null;
        colliders.Clear();
        bodies.Clear();
        shapesById.Clear();
        collisionPairs.Clear();
        triggerPairs.Clear();
        events.Clear();
        // A new list, not Clear, so a loop still walking the old list is not disturbed.
        pending = new List<ContactEvent>();
        structureChanged = true;
        syncedChangeCount = -1;
        gravity = DefaultGravity;
        QueriesHitTriggers = true;
        ClearMessageListeners();
        layerMatrix.Reset();
    }

    // ---- layers -------------------------------------------------------------------------------

    internal int CollisionMaskOf(int layer) => layerMatrix.MaskOf(layer);

    internal bool LayersCollide(int a, int b) => layerMatrix.Collide(a, b);

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (layerMatrix.SetIgnored(a, b, ignore)) structureChanged = true;
    }

    // ---- registration -------------------------------------------------------------------------

    internal static Rigidbody? FindRigidbody(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest rigidbody wins. The one
        // returned may have no body yet, or no longer.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        colliders.Add(c);
        // The result is not used: the call brings the pointer system into the loop once there is a
        // collider to point at.
        EngineLoop.GetSystem<PointerEventsSystem>();
        Attach(c);
        structureChanged = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        // Cleared first, so a repeated call returns early and RemoveRigidbody will not attach this
        // collider again.
        c.registered = false;
        colliders.Remove(c);
        Detach(c);
        QueueExits(c);
        structureChanged = true;
    }

    internal void NoteShapeDirty() => structureChanged = true;

    /// <summary>
    /// Chooses the carrying body and expects the collider to have no shape; callers detach first.
    /// The spec is built against the body's anchor, so a child collider's offset is relative to its
    /// rigidbody and not to the world.
    /// </summary>
    private void Attach(Collider c)
    {
        PhysicsBody body;
        if (c is CharacterController cc)
        {
            body = CreateOwnBody(c, cc);
        }
        else
        {
            var rb = FindRigidbody(c);
            // A rigidbody without a body counts as none here: the collider gets a static body of
            // its own, and AddRigidbody moves it over later.
            body = rb?.body ?? CreateOwnBody(c, null);
        }
        AddShape(c, body, c.BuildSpec(body.Anchor));
    }

    private PhysicsBody CreateOwnBody(Collider c, CharacterController? controller)
    {
        var j = World.CreateRigidBody();
        j.MotionType = controller is null ? MotionType.Static : MotionType.Kinematic;
        var anchor = c.Transform;
        var body = new PhysicsBody(j, anchor, null, controller);
        PlaceAtAnchor(body);
        bodies.Add(body);
        return body;
    }

    private static void PlaceAtAnchor(PhysicsBody body)
    {
        var a = body.Anchor;
        body.J.Position = a.Position.ToJ();
        // A controller's proxy stays upright however its transform is turned.
        body.J.Orientation = body.Controller is null ? a.Rotation.ToJ() : JQuaternion.Identity;
        // Recording the version keeps the next sync from placing the same pose again.
        body.AnchorVersion = a.Version;
    }

    private void AddShape(Collider c, PhysicsBody body, in ShapeSpec spec)
    {
        var shape = new ColliderShape(c, spec) { Body = body };
        // The flags must be set before the shape enters the world, because ContactFilter reads
        // them from the shape.
        RefreshFlags(shape);
        // Preserve leaves the body's mass alone while shapes change; UpdateMass below sets it from
        // the rigidbody.
        body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Shapes.Add(shape);
        shapesById[shape.ShapeId] = shape;
        c.shape = shape;
        c.seenVersion = c.Transform.Version;
        c.specDirty = false;
        if (body.Rigidbody is not null) UpdateMass(body.Rigidbody);
    }

    private void Detach(Collider c)
    {
        var shape = c.shape;
        if (shape is null) return;
        c.shape = null;
        var body = shape.Body;
        shapesById.Remove(shape.ShapeId);
        body.Shapes.Remove(shape);
        // A body without a rigidbody serves one collider and goes with it. A rigidbody's body
        // outlives its shapes and just has its mass data worked out again.
        if (body.Rigidbody is null)
        {
            RemoveBody(body);
        }
        else
        {
            body.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(body.Rigidbody);
        }
    }

    private void RemoveBody(PhysicsBody body)
    {
        // A body from a world that OnReset has already dropped is taken off the list but not
        // passed to the current world.
        if (world is not null && body.J.World == world) world.Remove(body.J);
        bodies.Remove(body);
    }

    /// <summary>
    /// Swaps the shape while keeping the body, and needs an existing shape. Going through Detach
    /// would also remove the body of a static collider or controller.
    /// </summary>
    private void ReplaceShape(Collider c, in ShapeSpec spec)
    {
        var old = c.shape!;
        var body = old.Body;
        shapesById.Remove(old.ShapeId);
        body.Shapes.Remove(old);
        body.J.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        AddShape(c, body, spec);
    }

    private static void RefreshFlags(ColliderShape s)
    {
        var c = s.Owner;
        s.IsController = c is CharacterController;
        // A controller does not count as a trigger, even if its IsTrigger is set.
        s.IsTrigger = !s.IsController && c.IsTrigger;
        s.IsDynamic = s.Body.IsDynamic;
        s.Layer = c.GameObject.Layer;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var j = World.CreateRigidBody();
        var body = new PhysicsBody(j, rb.Transform, rb, null);
        // Set before the colliders are moved, because UpdateMass, called from AddShape, finds the
        // body through this field.
        rb.body = body;
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        // No damping until PrepareBodies derives it from the drag values before each step.
        j.Damping = (0f, 0f);
        PlaceAtAnchor(body);
        bodies.Add(body);
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!c.registered || c is CharacterController || c.shape?.Body == body) continue;
            // Leaves alone colliders under a nearer rigidbody. With bodies on both a car and its
            // door, the door's colliders stay with the door.
            if (FindRigidbody(c) != rb) continue;
            Detach(c);
            AddShape(c, body, c.BuildSpec(body.Anchor));
        }
        UpdateMass(rb);
        structureChanged = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        // Cleared before the colliders are attached again: Attach may still find this rigidbody
        // and must not get the removed body from it.
        rb.body = null;
        var owned = new List<Collider>();
        foreach (var s in body.Shapes)
        {
            shapesById.Remove(s.ShapeId);
            s.Owner.shape = null;
            owned.Add(s.Owner);
        }
        body.Shapes.Clear();
        RemoveBody(body);
        rb.ClearPending();
        // Colliders that stay in the world fall back to an ancestor's body or become static.
        foreach (var c in owned)
            if (c.registered && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Attach(c);
        structureChanged = true;
    }

    /// <summary>
    /// Inertia depends on the shapes as well as the mass, so this runs after shapes are added or
    /// removed, not just when Mass is set.
    /// </summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        body.J.SetMassInertia(rb.Mass);
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        body.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) body.J.SetMassInertia(rb.Mass);
        // The filter reads this copy during the step, so it has to follow the motion type.
        foreach (var s in body.Shapes) s.IsDynamic = body.IsDynamic;
        body.J.SetActivationState(true);
        structureChanged = true;
    }

    internal void UpdateConstraints(Rigidbody rb)
    {
        if (rb.body is not null) rb.body.J.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
    }

    // ---- syncing ------------------------------------------------------------------------------

    /// <summary>Brings the world up to date with transforms and colliders changed since the last sync.</summary>
    internal void SyncIfNeeded()
    {
        if (world is null) return;
        if (!structureChanged && syncedChangeCount == Transform.GlobalChangeCount) return;
        SyncPoses();
    }

    private void SyncPoses()
    {
        if (world is null) return;
        // Comes first because it changes the body list, which the next loop enumerates, and leaves
        // colliders without shapes for the later loop to attach.
        RemoveDestroyedRigidbodies();
        foreach (var body in bodies)
        {
            var a = body.Anchor;
            // WritePose stores the version too, so poses written by the simulation are not taken
            // for teleports.
            if (a.Version == body.AnchorVersion) continue;
            PlaceAtAnchor(body);
            if (body.IsDynamic && body.Rigidbody is { sleepRequested: false }) body.J.SetActivationState(true);
        }
        List<Collider>? destroyed = null;
        // Attaching and detaching leave the collider list as it is; removals wait until the end.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed)
            {
                (destroyed ??= new List<Collider>()).Add(c);
                continue;
            }
            if (c.shape is null)
            {
                if (c.GameObject.ActiveInHierarchy) Attach(c);
                continue;
            }
            var shape = c.shape;
            var version = c.Transform.Version;
            if (c.specDirty || version != c.seenVersion)
            {
                c.seenVersion = version;
                c.specDirty = false;
                if (c is not CharacterController)
                {
                    var wanted = FindRigidbody(c)?.body;
                    var have = shape.Body;
                    // Under a rigidbody the shape must be on that very body; otherwise it must be
                    // on a static one. A crate unparented from a moving truck has no wanted body
                    // but sits on a non-static one, so it is detached and gets its own static
                    // body.
                    if (wanted is not null ? have != wanted : !have.IsStatic)
                    {
                        Detach(c);
                        Attach(c);
                        continue;
                    }
                }
                var spec = c.BuildSpec(shape.Body.Anchor);
                // A child moved along with its parent gets a new version but the same spec, and
                // then the shape is kept.
                if (!Close(spec, shape.Spec)) ReplaceShape(c, spec);
            }
            // Done on each pass because a layer or trigger setting can change without a new
            // transform version. Reads c.shape again, since ReplaceShape may have swapped it.
            RefreshFlags(c.shape!);
        }
        if (destroyed is not null)
            foreach (var c in destroyed) Unregister(c);
        structureChanged = false;
        syncedChangeCount = Transform.GlobalChangeCount;
    }

    private void RemoveDestroyedRigidbodies()
    {
        // Gathered first, because RemoveRigidbody takes entries out of the list being enumerated.
        List<Rigidbody>? gone = null;
        foreach (var body in bodies)
            if (body.Rigidbody is { IsDestroyed: true } rb) (gone ??= new List<Rigidbody>()).Add(rb);
        if (gone is not null)
            foreach (var rb in gone) RemoveRigidbody(rb);
    }

    private static bool Close(in ShapeSpec a, in ShapeSpec b)
    {
        const float eps = 1e-5f;
        // Lengths must agree within eps. Rotations use the absolute dot product because q and -q
        // are the same turn; the dot is the cosine of half the angle, so rotations up to about
        // half a degree apart count as equal.
        return a.Kind == b.Kind
            && Vector3.DistanceSquared(a.HalfExtents, b.HalfExtents) < eps * eps
            && MathF.Abs(a.Radius - b.Radius) < eps
            && MathF.Abs(a.HalfLength - b.HalfLength) < eps
            && Vector3.DistanceSquared(a.Offset, b.Offset) < eps * eps
            && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - eps;
    }

    // ---- stepping -----------------------------------------------------------------------------

    protected internal override void OnPhysicsStep()
    {
        if (world is null) return;
        var dt = Time.FixedDeltaTime;
        // The negated test also rejects NaN. PrepareBodies divides by dt, so zero must not get
        // through.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        SyncPoses();
        PrepareBodies(dt);
        world.Step(dt, multiThread: bodies.Count >= MultiThreadThreshold);
        WriteBack();
        DetectAndDeliver();
    }

    private void PrepareBodies(float dt)
    {
        foreach (var body in bodies)
        {
            var j = body.J;
            // For a dynamic body this is the velocity before the gathered forces are added;
            // gravity and contacts have not acted yet either.
            body.VelocityBeforeStep = j.Velocity.ToV();
            if (body.Rigidbody is not { } rb) continue;
            // Drag 2 with a 0.02 s step gives 0.04; drag 60 would give 1.2 and is capped at 1.
            j.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
            if (rb.IsKinematic)
            {
                // The speed that covers the distance in one step: 0.1 units in 0.02 s is 5 units
                // per second. The target is kept for WriteBack.
                j.Velocity = rb.movePosition is { } target ? ((target - j.Position.ToV()) / dt).ToJ() : JVector.Zero;
                j.AngularVelocity = rb.moveRotation is { } rotation ? AngularVelocityTowards(j.Orientation.ToQ(), rotation, dt).ToJ() : JVector.Zero;
                body.VelocityBeforeStep = j.Velocity.ToV();
                continue;
            }
            if (rb.movePosition is { } p)
            {
                j.Position = p.ToJ();
                rb.movePosition = null;
            }
            if (rb.moveRotation is { } q)
            {
                j.Orientation = q.ToJ();
                rb.moveRotation = null;
            }
            var dv = rb.pendingVelocity;
            var dw = rb.pendingAngularVelocity;
            if (rb.pendingAngularImpulse != Vector3.Zero)
            {
                // The inverse inertia is in the body's frame, so the world-space impulse is turned
                // into that frame, multiplied, and turned back.
                var local = JVector.ConjugatedTransform(rb.pendingAngularImpulse.ToJ(), j.Orientation);
                dw += JVector.Transform(JVector.Transform(local, j.InverseInertia), j.Orientation).ToV();
            }
            rb.ClearPending();
            // A zero change is skipped so that it does not wake a sleeping body.
            if (dv != Vector3.Zero || dw != Vector3.Zero)
            {
                j.Velocity += dv.ToJ();
                j.AngularVelocity += dw.ToJ();
                j.SetActivationState(true);
            }
        }
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // Both signs mean the same rotation; a positive W picks the short way, so a 270 degree
        // turn becomes 90 degrees the other way.
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // With almost no turn there is no usable axis, and the division below would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        // The vector part has length sin(angle/2) and W is cos(angle/2). For 90 degrees both are
        // 0.7071, giving 1.5708 rad, or about 78.5 rad/s over 0.02 s.
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private void WriteBack()
    {
        foreach (var body in bodies)
        {
            if (body.Rigidbody is not { } rb) continue;
            var j = body.J;
            if (rb.IsKinematic)
            {
                var moved = false;
                if (rb.movePosition is { } p)
                {
                    // Sets the exact target, removing any rounding left by integrating the
                    // velocity.
                    j.Position = p.ToJ();
                    rb.movePosition = null;
                    moved = true;
                }
                if (rb.moveRotation is { } q)
                {
                    j.Orientation = q.ToJ();
                    rb.moveRotation = null;
                    moved = true;
                }
                // Stops the body, so it moves again only if a new target is given.
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                if (moved) WritePose(body);
                continue;
            }
            // Once Jitter reports the body inactive the request has done its work, and IsSleeping
            // can rely on the body itself.
            if (rb.sleepRequested && !j.IsActive) rb.sleepRequested = false;
            rb.wakeRequested = false;
            if (j.IsActive) WritePose(body);
        }
        syncedChangeCount = Transform.GlobalChangeCount;
    }

    private static void WritePose(PhysicsBody body)
    {
        var a = body.Anchor;
        a.Position = body.J.Position.ToV();
        a.Rotation = body.J.Orientation.ToQ();
        body.AnchorVersion = a.Version;
        // Child colliders moved with the anchor. Without this the next sync would rebuild and
        // compare the spec of each one.
        foreach (var s in body.Shapes) s.Owner.seenVersion = s.Owner.Transform.Version;
    }

    /// <summary>Moves a controller's proxy to its transform at once, so queries made right after a move see it there.</summary>
    internal void PlaceController(CharacterController cc)
    {
        if (cc.shape is null) return;
        var body = cc.shape.Body;
        PlaceAtAnchor(body);
        var spec = cc.BuildSpec(body.Anchor);
        // Catches a changed size or scale, which placing the body alone would not carry over.
        if (!Close(spec, cc.shape.Spec)) ReplaceShape(cc, spec);
        cc.seenVersion = cc.Transform.Version;
    }

    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem system;

        public ContactFilter(PhysicsSystem system) => this.system = system;

        // Runs on worker threads: reads only the flags copied into the shapes before the step.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Triggers produce no contacts, so they push nothing; their overlaps are tracked
            // separately.
            if (a.IsTrigger || b.IsTrigger) return false;
            // Between two shapes that are both static or kinematic, a contact could move neither.
            if (!a.IsDynamic && !b.IsDynamic) return false;
            return system.LayersCollide(a.Layer, b.Layer);
        }
    }
}
