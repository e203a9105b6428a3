/*
 * Checks the 3D queries: raycasts, sphere casts, sphere overlaps, closest points and bounds. Tests
 * build objects, mostly through PhysicsScene with logging off, and query at once; no test steps
 * the engine, so changes to transforms, layers and enabled state must be visible immediately. The
 * alias P is needed because plain Physics would resolve to the enclosing test namespace.
 */
using System.Numerics;
using Korvane.Engine;
using P = Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public sealed class QueryTests
{
    public QueryTests()
    {
        EngineLoop.Reset();
        ContactLog.Clear();
    }

    [Fact]
    public void MaskedRaycastSkipsTheNearerBodyAndReportsPointNormalAndDistance()
    {
        // The sphere's surface is at 5 - 0.5 = 4.5, in front of the box, whose near face is at 9.
        // Layer 8 lets a mask remove it.
        var near = PhysicsScene.Ball("Near", new Vector3(0, 0, 5), gravity: false, log: false);
        near.Layer = 8;
        var far = PhysicsScene.Box("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 2), log: false);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var first));
        Assert.Equal(near, first.GameObject);
        Assert.Equal(4.5f, first.Distance, 3);

        // The ray direction has length 3, yet the distance must come out as 9 world units and not
        // 3.
        Assert.True(P.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 3)), out var hit, 100f, ~(1 << 8)));
        Assert.Equal(far.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(far.Transform, hit.Transform);
        // The box was built without a Rigidbody, so the hit has none to report.
        Assert.Null(hit.Rigidbody);
        Assert.Equal(9f, hit.Distance, 3);
        PhysicsScene.AssertNear(new Vector3(0, 0, 9), hit.Point);
        PhysicsScene.AssertNear(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void RaycastRespectsLengthIgnoreRaycastLayerAndStartingInside()
    {
        var box = PhysicsScene.Box("Box", new Vector3(0, 0, 10), new Vector3(2, 2, 2), log: false);
        // The near face is at z = 9, so 8.9 falls short and 9.1 reaches it.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 9.1f));
        // A zero length or zero direction is answered with no hit, not an exception.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 0f));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(P.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ), "a ray starting inside does not hit that collider");

        // Layer 2 is left out when the call gives no mask; passing AllLayers brings it back.
        box.Layer = 2;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers));
    }

    [Fact]
    public void TriggersAreHitUnlessTheQuerySaysOtherwise()
    {
        PhysicsScene.Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true, log: false);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // The global switch decides only when the call does not say; an explicit Collide still
        // finds the trigger.
        P.QueriesHitTriggers = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void RaycastAllReturnsEveryHitNearestFirst()
    {
        // Created out of distance order, so the expected A, B, C can only come from sorting by
        // distance and not from creation order.
        PhysicsScene.Box("C", new Vector3(0, 0, 30), Vector3.One, log: false);
        PhysicsScene.Box("A", new Vector3(0, 0, 10), Vector3.One, log: false);
        PhysicsScene.Box("B", new Vector3(0, 0, 20), Vector3.One, trigger: true, log: false);
        PhysicsScene.Box("Aside", new Vector3(5, 0, 15), Vector3.One, log: false);

        // Near faces are at 9.5, 19.5 and 29.5, so a length of 25 drops C. "Aside" is 5 units off
        // the ray and is never hit.
        var hits = P.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 25f);
        Assert.Equal(new[] { "A", "B" }, hits.Select(h => h.GameObject.Name));
        // Rounded because the sequences are compared for exact equality.
        Assert.Equal(new[] { 9.5f, 19.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));

        var all = P.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(new[] { "A", "B", "C" }, all.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void OverlapSphereRejectsAShapeWhoseBoundsTouchButWhoseShapeDoesNot()
    {
        PhysicsScene.Ball("Round", Vector3.Zero, radius: 1f, gravity: false, log: false);
        // Near the corner of the ball's bounding box, 0.36 from it, but 0.55 from the ball itself.
        var corner = new Vector3(0.9f, 0.9f, 0.9f);
        Assert.True(P.OverlapSphere(corner, 0.4f).Length == 0);
        // The sphere's centre is 0.2 from the ball's surface, within its radius of 0.4.
        Assert.Single(P.OverlapSphere(new Vector3(1.2f, 0, 0), 0.4f));

        var tilted = PhysicsScene.Box("Tilted", new Vector3(10, 0, 0), new Vector3(2, 2, 2), log: false);
        // Turned by 45 degrees, the box reaches 1.41 along x and z, and its bounds grow to match.
        tilted.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // Inside those grown bounds, but 1.70 from the centre along the face normal, so 0.70 from
        // a face that lies at 1 and out of reach for 0.3.
        Assert.Empty(P.OverlapSphere(new Vector3(11.2f, 0, 1.2f), 0.3f));
        // 1.3 from the centre towards a corner that lies at 1.41, so inside the box.
        Assert.Single(P.OverlapSphere(new Vector3(11.3f, 0, 0), 0.3f));
    }

    [Fact]
    public void OverlapSphereReturnsCollidersInCreationOrderAndHonoursTheMask()
    {
        // All three boxes begin 0.5 from the origin, so distance cannot decide the order and
        // creation order must.
        var a = PhysicsScene.Box("A", new Vector3(1, 0, 0), Vector3.One, log: false);
        var b = PhysicsScene.Box("B", new Vector3(-1, 0, 0), Vector3.One, trigger: true, log: false);
        var c = PhysicsScene.Box("C", new Vector3(0, 1, 0), Vector3.One, log: false);
        c.Layer = 9;
        Assert.Equal(new[] { "A", "B", "C" }, P.OverlapSphere(Vector3.Zero, 1f).Select(x => x.GameObject.Name));
        Assert.Equal(new[] { "A", "B" }, P.OverlapSphere(Vector3.Zero, 1f, ~(1 << 9)).Select(x => x.GameObject.Name));
        // B is the only trigger, so Ignore removes it while AllLayers keeps C on layer 9.
        Assert.Equal(new[] { "A", "C" }, P.OverlapSphere(Vector3.Zero, 1f, P.AllLayers, QueryTriggerInteraction.Ignore).Select(x => x.GameObject.Name));
        _ = (a, b);
    }

    [Fact]
    public void DisabledAndDestroyedCollidersAreNotFound()
    {
        var box = PhysicsScene.Box("Box", new Vector3(0, 0, 5), Vector3.One, log: false);
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        // While disabled, a collider reports empty bounds at the object's position.
        Assert.Equal(new Bounds(box.Transform.Position, Vector3.Zero), collider.Bounds);
        collider.Enabled = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Queries stop finding the object as soon as Destroy returns, with no step in between.
        EngineObject.Destroy(box);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void BoundsAndClosestPointFollowTheShape()
    {
        var go = PhysicsScene.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 4, 6), log: false);
        var box = go.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(1, 0, 0);
        PhysicsScene.AssertNear(new Vector3(2, 2, 3), box.Bounds.Center);
        PhysicsScene.AssertNear(new Vector3(1, 2, 3), box.Bounds.Extents);
        // The point is level with the box, so only x is clamped, to the face at 2 + 1 = 3.
        PhysicsScene.AssertNear(new Vector3(3, 2, 3), box.ClosestPoint(new Vector3(10, 2, 3)), 1e-2f);
        // A point inside the shape is its own closest point.
        PhysicsScene.AssertNear(new Vector3(2, 2, 3), box.ClosestPoint(new Vector3(2, 2, 3)));

        // Scale applies to the collider's Center as well as its size: the centre moves to 1 + 1 *
        // 2 = 3 and the x extent doubles to 2.
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        PhysicsScene.AssertNear(new Vector3(2, 2, 3), box.Bounds.Extents);
        PhysicsScene.AssertNear(new Vector3(3, 2, 3), box.Bounds.Center);
    }

    [Fact]
    public void SphereCastFindsWhatASphereWouldTouch()
    {
        // The wall spans y from 0.3 to 1.3, so a ray at y = 0 passes beneath it while a sphere of
        // radius 0.5 catches its lower edge.
        PhysicsScene.Box("Wall", new Vector3(0, 0.8f, 10), new Vector3(4, 1, 1), log: false);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        // Contact is with the edge at y = 0.3, z = 9.5, so the centre stops at 9.5 - sqrt(0.25 -
        // 0.09) = 9.1.
        Assert.True(hit.Distance > 9f && hit.Distance < 9.5f, "distance " + hit.Distance);
        // From that edge to the sphere's centre the normal is about (0, -0.6, -0.8), so it is not
        // the plain face normal.
        Assert.True(hit.Normal.Z < -0.5f, "normal " + hit.Normal);
    }

    /// <summary>
    /// Height includes the round caps, so a height of 4 gives a half length of 2 along the axis and
    /// the radius, 0.5, on the other two. Direction 0, 1 and 2 select x, y and z.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 0.5f, 0.5f)]
    [InlineData(1, 0.5f, 2f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 2f)]
    public void CapsuleLiesAlongItsDirection(int direction, float halfX, float halfY, float halfZ)
    {
        var go = new GameObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        capsule.Direction = direction;
        PhysicsScene.AssertNear(new Vector3(halfX, halfY, halfZ), capsule.Bounds.Extents);
        // Each ray starts 10 from the centre, so it travels 10 minus the half size on that axis.
        Assert.True(P.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var alongX));
        Assert.Equal(10f - halfX, alongX.Distance, 2);
        Assert.True(P.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var alongY));
        Assert.Equal(10f - halfY, alongY.Distance, 2);
        Assert.True(P.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var alongZ));
        Assert.Equal(10f - halfZ, alongZ.Distance, 2);
    }

    [Fact]
    public void ChildColliderFollowsItsParentsRotationAndScale()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new GameObject("Child");
        // With worldPositionStays false the child keeps its local values, and the parent's scale
        // and rotation apply to them.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1); // world: parent + 2 along world x
        var box = child.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 0.5f);
        // Scaled by 2 and turned: 2 wide along z, 1 thick along x, centred at (2, 0, 10).
        PhysicsScene.AssertNear(new Vector3(2, 0, 10), box.Bounds.Center);
        PhysicsScene.AssertNear(new Vector3(0.5f, 1, 1), box.Bounds.Extents);
        // The face towards the ray is at 2 + 0.5 = 2.5, so the distance is 10 - 2.5 = 7.5.
        Assert.True(P.Raycast(new Vector3(10, 0, 10), -Vector3.UnitX, out var hit));
        Assert.Equal(7.5f, hit.Distance, 2);
        PhysicsScene.AssertNear(Vector3.UnitX, hit.Normal);
    }
}
