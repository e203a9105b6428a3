/*
 * Mirrors colliders and rigidbodies into the library's world and carries simulated poses back to
 * the transforms. In each step Sync brings in outside changes, Prepare applies queued motion and
 * gravity, the world steps, deferred changes run, WriteBack updates the transforms, and contacts
 * are delivered. A collider joins the body of the nearest Rigidbody2D on itself or its ancestors,
 * or else gets a static body of its own. Creating and removing bodies goes through Change, which
 * waits while the world is locked. Version numbers on transforms, bodies and colliders tell
 * outside moves from the system's own writes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Korvane.Engine;

/// <summary>
/// The 2D world, created on first use and stepped inside each fixed step after FixedUpdate, like the 3D
/// one. The library's world is locked while it steps; changes asked for then wait until the step ends.
/// </summary>
public sealed partial class Physics2DSystem : EngineSystem
{
    private static Physics2DSystem? instance;

    /// <summary>
    /// Null until the World property is first read. Code that must not create a world, such as
    /// queries and the step, tests this field instead.
    /// </summary>
    private World? world;
    private readonly List<Collider2D> colliders = new();
    private readonly List<Body2D> bodies = new();
    private readonly List<Action> deferred = new();
    /// <summary>
    /// Scratch list for AddFixtures, empty between calls.
    /// </summary>
    private readonly List<Shape> shapeBuffer = new();
    private bool structureChanged = true;
    /// <summary>
    /// Transform.GlobalChangeCount as of the last sync or write-back. While it matches and
    /// structureChanged is false, queries skip Sync.
    /// </summary>
    private int syncedChangeCount = -1;
    private Vector2 gravity = DefaultGravity;
    private readonly LayerCollisionMatrix layerMatrix = new();

    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    internal static Physics2DSystem Instance
    {
        get
        {
            // The cached instance is looked up again once EngineLoop no longer lists it.
            if (instance is null || !EngineLoop.Systems.Contains(instance)) instance = EngineLoop.GetSystem<Physics2DSystem>();
            return instance;
        }
    }

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    internal World World => world ??= CreateWorld();

    internal bool QueriesHitTriggers { get; set; } = true;

    internal Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            gravity = value;
            // Prepare gives sleeping bodies no gravity, so they must be woken to feel the new
            // value.
            foreach (var b in bodies)
                if (b.IsDynamic) b.B.Awake = true;
        }
    }

    private World CreateWorld()
    {
        // Gravity is applied per body (it has a scale), so the library's own is off.
        var w = new World(nkast.Aether.Physics2D.Common.Vector2.Zero);
        // Fixtures whose Tag is not a Collider2D are let through; for the rest the layer matrix
        // decides.
        w.ContactManager.ContactFilter = (a, b) =>
            a.Tag is not Collider2D ca || b.Tag is not Collider2D cb || LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        return w;
    }

    protected internal override void OnReset()
    {
        // The bodies go with the world, so the lists are simply emptied. Deferred changes are
        // dropped too, since they refer to bodies of the old world.
        world = null;
        colliders.Clear();
        bodies.Clear();
        deferred.Clear();
        ResetContacts();
        structureChanged = true;
        syncedChangeCount = -1;
        gravity = DefaultGravity;
        QueriesHitTriggers = true;
        layerMatrix.Reset();
    }

    internal bool LayersCollide(int a, int b) => layerMatrix.Collide(a, b);

    internal void IgnoreLayerCollision(int a, int b, bool ignore) => layerMatrix.SetIgnored(a, b, ignore);

    /// <summary>Runs a change now, or after the step when the library's world is locked.</summary>
    private void Change(Action change)
    {
        // A deferred change sees the state at the end of the step, not at the time of the call, so
        // each one has to check its conditions again when it runs.
        if (world is { IsLocked: true }) deferred.Add(change);
        else change();
    }

    internal static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        // The walk starts at the collider's own object, so the nearest Rigidbody2D wins, whether
        // or not it has a body at the moment.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Only makes the next SyncIfNeeded run; Sync decides for each collider whether its shapes are
    /// rebuilt.
    /// </summary>
    internal void NoteShapeDirty() => structureChanged = true;

    /// <summary>The depths (z) at which 2D colliders lie, for picking them with a 3D ray.</summary>
    internal void CollectPlanes(SortedSet<float> into)
    {
        foreach (var c in colliders)
            if (!c.IsDestroyed) into.Add(c.Transform.Position.Z);
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        colliders.Add(c);
        structureChanged = true;
        EngineLoop.GetSystem<PointerEventsSystem>();
        // If the collider is unregistered again during the same step, registered is false by the
        // time this runs and nothing is attached.
        Change(() =>
        {
            if (c.registered && c.body is null) Attach(c);
        });
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        // Exits are queued before Detach clears the collider's body and fixtures.
        QueueExits(c);
        structureChanged = true;
        Change(() => Detach(c));
    }

    private void Attach(Collider2D c)
    {
        // A Rigidbody2D without a body, for instance a disabled one, counts as none, and the
        // collider gets its own static body.
        var body = FindRigidbody(c)?.body ?? CreateOwnBody(c);
        AddFixtures(c, body);
    }

    /// <summary>
    /// The null rigidbody marks a body that belongs to this one collider; Detach relies on that to
    /// remove both together.
    /// </summary>
    private Body2D CreateOwnBody(Collider2D c)
    {
        var b = World.CreateBody();
        b.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static;
        var body = new Body2D(b, c.Transform, null);
        PlaceAtAnchor(body);
        bodies.Add(body);
        return body;
    }

    /// <summary>
    /// Storing the anchor's version keeps Sync from placing the body again until the transform
    /// changes.
    /// </summary>
    private static void PlaceAtAnchor(Body2D body)
    {
        var a = body.Anchor;
        var p = a.Position;
        body.B.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), AetherMath.AngleZ(a.Rotation));
        body.AnchorVersion = a.Version;
    }

    /// <summary>
    /// Gives the collider's place relative to the anchor, but with its full world scale, because
    /// bodies have none. With the anchor at (2, 0) turned 90 degrees and the collider at (2, 3),
    /// the difference (0, 3) is turned back by 90 degrees and becomes (3, 0).
    /// </summary>
    private static Pose2D PoseIn(Collider2D c, Transform anchor)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var scale2 = new Vector2(scale.X, scale.Y);
        if (t == anchor) return new Pose2D(Vector2.Zero, 0f, scale2);
        var anchorAngle = AetherMath.AngleZ(anchor.Rotation);
        var d = t.Position - anchor.Position;
        var (sin, cos) = MathF.SinCos(-anchorAngle);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        return new Pose2D(local, AetherMath.AngleZ(t.Rotation) - anchorAngle, scale2);
    }

    private void AddFixtures(Collider2D c, Body2D body)
    {
        var pose = PoseIn(c, body.Anchor);
        // These fields record what the fixtures are built from; Sync compares against them to
        // decide on a rebuild.
        c.pose = pose;
        c.body = body;
        c.seenVersion = c.Transform.Version;
        c.specDirty = false;
        body.Colliders.Add(c);
        shapeBuffer.Clear();
        // The larger absolute axis is used, so a scale of (-2, 1) gives 2.
        var scale = MathF.Max(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y));
        c.BuildShapes(pose.Map, scale, shapeBuffer);
        foreach (var shape in shapeBuffer)
        {
            var f = body.B.CreateFixture(shape);
            // The tag leads from a library fixture back to its collider; queries and the layer
            // filter depend on it.
            f.Tag = c;
            f.Friction = 0.4f;
            f.Restitution = 0f;
            // With no category to collide with, the library makes no contacts for a trigger,
            // though box and ray searches still find its fixtures.
            if (c.IsTrigger)
            {
                f.IsSensor = true;
                f.CollidesWith = Category.None;
            }
            c.fixtures.Add(f);
        }
        shapeBuffer.Clear();
        // Adding fixtures makes the library work out the mass from their density, so the
        // rigidbody's own mass is put back.
        if (body.Rigidbody is not null) UpdateMass(body.Rigidbody);
    }

    private void Detach(Collider2D c)
    {
        var body = c.body;
        if (body is null) return;
        c.body = null;
        foreach (var f in c.fixtures) body.B.Remove(f);
        c.fixtures.Clear();
        body.Colliders.Remove(c);
        // A collider's own static body has no other user and leaves the world with it; a
        // rigidbody's body stays and only gets its mass updated.
        if (body.Rigidbody is null)
        {
            if (world is not null) world.Remove(body.B);
            bodies.Remove(body);
        }
        else
        {
            UpdateMass(body.Rigidbody);
        }
    }

    internal void AddRigidbody(Rigidbody2D rb) => Change(() =>
    {
        // This may run after the step, when the component could have been disabled or already
        // given a body.
        if (rb.body is not null || !rb.IsActiveAndEnabled) return;
        var b = World.CreateBody();
        var body = new Body2D(b, rb.Transform, rb);
        rb.body = body;
        b.BodyType = Rigidbody2D.ToBodyType(rb.BodyType);
        b.FixedRotation = rb.FreezeRotation;
        b.SleepingAllowed = true;
        PlaceAtAnchor(body);
        bodies.Add(body);
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider2D>())
        {
            // Colliders that have a nearer Rigidbody2D of their own stay with that one.
            if (!c.registered || c.body == body || FindRigidbody(c) != rb) continue;
            Detach(c);
            AddFixtures(c, body);
        }
        UpdateMass(rb);
        structureChanged = true;
    });

    internal void RemoveRigidbody(Rigidbody2D rb) => Change(() =>
    {
        var body = rb.body;
        if (body is null) return;
        // Must be cleared before the colliders are attached again, or Attach would put them back
        // on the removed body.
        rb.body = null;
        var owned = body.Colliders.ToList();
        // Removing the body takes its fixtures along, so they are only forgotten here, not removed
        // one by one.
        foreach (var c in owned)
        {
            c.fixtures.Clear();
            c.body = null;
        }
        body.Colliders.Clear();
        if (world is not null) world.Remove(body.B);
        bodies.Remove(body);
        rb.ClearPending();
        foreach (var c in owned)
            if (c.registered && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Attach(c);
        structureChanged = true;
    });

    internal void UpdateMass(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null || rb.BodyType != RigidbodyType2D.Dynamic) return;
        Change(() =>
        {
            var b = body.B;
            // ResetMassData derives mass and inertia from the shapes, and inertia is then scaled
            // to the wanted mass. Shapes giving mass 4 and inertia 2 with a Mass of 10 end at
            // inertia 5. Inertia is left alone when either computed value is 0.
            b.ResetMassData();
            var computed = b.Mass;
            var inertia = b.Inertia;
            b.Mass = rb.Mass;
            if (computed > 0f && inertia > 0f) b.Inertia = inertia * rb.Mass / computed;
        });
    }

    internal void UpdateBodyType(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        Change(() =>
        {
            body.B.BodyType = Rigidbody2D.ToBodyType(rb.BodyType);
            // Changing the type makes the library recompute the mass, so the set mass is applied
            // again.
            UpdateMass(rb);
            body.B.Awake = true;
            structureChanged = true;
        });
    }

    internal void SyncIfNeeded()
    {
        // Bodies cannot be moved while the world is locked, so a query made during the step sees
        // them as they are.
        if (world is null || world.IsLocked) return;
        if (!structureChanged && syncedChangeCount == Transform.GlobalChangeCount) return;
        Sync();
    }

    private void Sync()
    {
        // Collected first, because RemoveRigidbody changes the list being walked.
        List<Rigidbody2D>? goneBodies = null;
        foreach (var body in bodies)
            if (body.Rigidbody is { IsDestroyed: true } rb) (goneBodies ??= new List<Rigidbody2D>()).Add(rb);
        if (goneBodies is not null)
            foreach (var rb in goneBodies) RemoveRigidbody(rb);
        foreach (var body in bodies)
        {
            // A differing version means the transform was moved from outside, since PlaceAtAnchor
            // and WritePose both store the version they leave behind.
            if (body.Anchor.Version == body.AnchorVersion) continue;
            PlaceAtAnchor(body);
            if (!body.IsStatic) body.B.Awake = true;
        }
        // Unregister shortens the colliders list, so destroyed ones wait until the loop is over.
        List<Collider2D>? destroyed = null;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed)
            {
                (destroyed ??= new List<Collider2D>()).Add(c);
                continue;
            }
            // Catches colliders that lost their body or were inactive when one was due.
            if (c.body is null)
            {
                if (c.GameObject.ActiveInHierarchy) Attach(c);
                continue;
            }
            var version = c.Transform.Version;
            // AddFixtures gives all fixtures of a collider the same sensor state, so the first one
            // speaks for the rest.
            var triggerChanged = c.fixtures.Count > 0 && c.fixtures[0].IsSensor != c.IsTrigger;
            if (!c.specDirty && version == c.seenVersion && !triggerChanged) continue;
            c.seenVersion = version;
            var wanted = FindRigidbody(c)?.body;
            // True when the collider hangs on the wrong body. If it was moved out from under a
            // Rigidbody2D, wanted is null while its body still has a rigidbody, so it goes to a
            // static body of its own.
            if (wanted is not null ? c.body != wanted : !(c.body.Rigidbody is null))
            {
                Detach(c);
                Attach(c);
                continue;
            }
            // A collider that moves along with its body gets a new version but keeps its relative
            // pose, and so keeps its fixtures.
            if (c.specDirty || triggerChanged || !PoseIn(c, c.body.Anchor).Close(c.pose))
            {
                var body = c.body;
                Detach(c);
                // Detach has already removed a collider's own body, so Attach makes a new one; a
                // rigidbody's body is still there to take the new fixtures.
                if (body.Rigidbody is null) Attach(c);
                else AddFixtures(c, body);
            }
        }
        if (destroyed is not null)
            foreach (var c in destroyed) Unregister(c);
        // Cleared last, because the Unregister calls above set it again.
        structureChanged = false;
        syncedChangeCount = Transform.GlobalChangeCount;
    }

    protected internal override void OnPhysicsStep()
    {
        if (world is null) return;
        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        Prepare(dt);
        world.Step(dt);
        // Runs before WriteBack so that bodies removed during the step no longer write to their
        // transforms.
        RunDeferred();
        WriteBack();
        DetectAndDeliver();
        RunDeferred();
    }

    private void RunDeferred()
    {
        if (deferred.Count == 0) return;
        // The list is copied and cleared first, so a change that defers another one neither
        // disturbs this loop nor gets lost.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var change in batch) change();
    }

    private void Prepare(float dt)
    {
        foreach (var body in bodies)
        {
            var b = body.B;
            body.VelocityBeforeStep = b.LinearVelocity.ToN();
            if (body.Rigidbody is not { } rb) continue;
            if (rb.BodyType == RigidbodyType2D.Kinematic)
            {
                // Picks the speed that reaches the target in exactly one step: 0.5 units at a step
                // of 0.02 gives 25 units per second. Without a target the body is held still. The
                // targets stay set for WriteBack.
                b.LinearVelocity = rb.movePosition is { } target ? ((target - b.Position.ToN()) / dt).ToA() : nkast.Aether.Physics2D.Common.Vector2.Zero;
                b.AngularVelocity = rb.moveRotation is { } degrees ? (degrees * MathF.PI / 180f - b.Rotation) / dt : 0f;
                continue;
            }
            if (rb.BodyType != RigidbodyType2D.Dynamic) continue;
            b.LinearDamping = rb.Drag;
            b.AngularDamping = rb.AngularDrag;
            // A dynamic body is put at its target at once, before the step, and the target is used
            // up.
            if (rb.movePosition is { } p)
            {
                b.SetTransform(p.ToA(), rb.moveRotation is { } r ? r * MathF.PI / 180f : b.Rotation);
                rb.movePosition = null;
                rb.moveRotation = null;
            }
            else if (rb.moveRotation is { } r)
            {
                b.SetTransform(b.Position, r * MathF.PI / 180f);
                rb.moveRotation = null;
            }
            var dv = rb.pendingVelocity;
            var dw = rb.pendingAngularVelocity;
            // Torque becomes a change of spin only here, where the body's inertia is at hand; with
            // zero inertia it has no effect.
            if (rb.pendingAngularImpulse != 0f && b.Inertia > 0f) dw += rb.pendingAngularImpulse / b.Inertia;
            rb.ClearPending();
            if (dv != Vector2.Zero || dw != 0f) b.Awake = true;
            // Sleeping bodies are skipped after queued motion had its chance to wake them; adding
            // gravity would wake every resting body.
            if (!b.Awake) continue;
            // Gravity is added as velocity: -9.81 at scale 1 and a step of 0.02 is -0.1962 per
            // step.
            dv += gravity * rb.GravityScale * dt;
            b.LinearVelocity = (b.LinearVelocity.ToN() + dv).ToA();
            b.AngularVelocity += dw;
        }
    }

    private void WriteBack()
    {
        foreach (var body in bodies)
        {
            if (body.Rigidbody is not { } rb) continue;
            var b = body.B;
            if (rb.BodyType == RigidbodyType2D.Kinematic)
            {
                if (rb.movePosition is null && rb.moveRotation is null) continue;
                // The solver may stop short of a distant target because it caps travel, so the
                // body is set exactly on it and its speed cleared.
                var position = rb.movePosition?.ToA() ?? b.Position;
                var angle = rb.moveRotation is { } degrees ? degrees * MathF.PI / 180f : b.Rotation;
                b.SetTransform(position, angle);
                b.LinearVelocity = nkast.Aether.Physics2D.Common.Vector2.Zero;
                b.AngularVelocity = 0f;
                rb.movePosition = null;
                rb.moveRotation = null;
                WritePose(body);
                continue;
            }
            if (rb.BodyType == RigidbodyType2D.Dynamic && b.Awake) WritePose(body);
        }
        // The writes above count as transform changes; taking the new count keeps the next query
        // from syncing for them.
        syncedChangeCount = Transform.GlobalChangeCount;
    }

    private static void WritePose(Body2D body)
    {
        var a = body.Anchor;
        var p = body.B.Position;
        // The simulation knows no depth, so z is kept, and the rotation becomes a pure turn about
        // the z axis.
        a.Position = new Vector3(p.X, p.Y, a.Position.Z);
        a.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.B.Rotation);
        // Recording the new versions keeps Sync from taking this write for an outside move, which
        // would place the body again.
        body.AnchorVersion = a.Version;
        foreach (var c in body.Colliders) c.seenVersion = c.Transform.Version;
    }
}
