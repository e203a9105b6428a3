/*
 * Exercises 2D physics through the engine's own entry points: falling bodies, forces, triggers,
 * ray and overlap queries, and collider bounds. Box and Ball build the objects, each with a Log2D
 * behaviour that turns physics callbacks into strings in a shared static list. Simulation tests
 * move time on with EngineLoop.Step or Advance, then read positions, velocities and those strings.
 * Query tests call Physics2D or the collider directly after building the objects, with no step in
 * between.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class Physics2DTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so this runs before
    /// every one. The log lists are static and would otherwise carry entries over and upset the
    /// exact counts.
    /// </summary>
    public Physics2DTests()
    {
        EngineLoop.Reset();
        Log2D.Entries.Clear();
        Log2D.Collisions.Clear();
    }

    private sealed class Log2D : Behaviour
    {
        /// <summary>
        /// Static so that callbacks from all objects land in one list. An entry reads receiver,
        /// event, other object, for example "Ball:TriggerEnter2D:Zone", so the two sides of one
        /// contact give two different strings.
        /// </summary>
        public static readonly List<string> Entries = new();
        public static readonly List<Collision2D> Collisions = new();
        /// <summary>
        /// Optional hook that lets a test act from inside the enter callback; null means the event
        /// is only logged.
        /// </summary>
        public Action<Collider2D>? OnEnter;

        public static int Count(string e) => Entries.Count(x => x == e);

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Logged before the hook runs, so the entry exists even when the hook destroys the
            // other object.
            Entries.Add(GameObject.Name + ":TriggerEnter2D:" + other.GameObject.Name);
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => Entries.Add(GameObject.Name + ":TriggerExit2D:" + other.GameObject.Name);

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Entries.Add(GameObject.Name + ":CollisionEnter2D:" + collision.GameObject.Name);
            // Keeps the collision itself so that a test can inspect contacts and velocities after
            // stepping.
            Collisions.Add(collision);
        }

        protected internal override void OnCollisionExit2D(Collision2D collision) => Entries.Add(GameObject.Name + ":CollisionExit2D:" + collision.GameObject.Name);
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box stays where it is placed while balls move against it. Size
    /// is the full width and height, not half.
    /// </summary>
    private static GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.AddComponent<Log2D>();
        return go;
    }

    /// <summary>
    /// The radius is fixed at 0.5, so a ball resting on a surface at y = 0 has its centre at y =
    /// 0.5. A gravityScale of 0 leaves it moving only by given velocity or force.
    /// </summary>
    private static GameObject Ball(string name, Vector2 at, float gravityScale = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        go.AddComponent<Rigidbody2D>().GravityScale = gravityScale;
        go.AddComponent<Log2D>();
        return go;
    }

    [Fact]
    public void FallingBodyLandsAndReportsOneCollisionEachSide()
    {
        // One unit thick and centred at -0.5, so its top is at y = 0. The ball's underside starts
        // 2.5 above it and needs about 0.7 s to fall, which leaves over a second of the two to
        // settle.
        Box("Ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var ball = Ball("Ball", new Vector2(0, 3));
        EngineLoop.Advance(2.0);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(1, Log2D.Count("Ball:CollisionEnter2D:Ground"));
        Assert.Equal(1, Log2D.Count("Ground:CollisionEnter2D:Ball"));
        // Two reports were stored, one per side. This picks the one with the ball as OtherCollider
        // and the ground as Collider; its normal points up, from the ground towards the ball.
        var forBall = Log2D.Collisions.First(c => c.OtherCollider.GameObject.Name == "Ball");
        Assert.Equal("Ground", forBall.Collider.GameObject.Name);
        Assert.True(forBall.ContactCount > 0);
        Assert.True(forBall.GetContact(0).Normal.Y > 0.9f, "normal " + forBall.GetContact(0).Normal);
        // The ball arrives moving down at about 7 units per second, so a positive Y means the
        // relative velocity is the ground's minus the ball's.
        Assert.True(forBall.RelativeVelocity.Y > 1f);
    }

    /// <summary>
    /// Expected speed is -9.81 * scale * 0.5 s, so scale 1 gives -4.905. The scene holds nothing to
    /// land on.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -4.905f)]
    [InlineData(2f, -9.81f)]
    public void GravityScaleScalesTheFall(float scale, float expectedVelocity)
    {
        var ball = Ball("Ball", new Vector2(0, 100), scale);
        EngineLoop.Advance(0.5);
        Assert.Equal(expectedVelocity, ball.GetComponent<Rigidbody2D>()!.Velocity.Y, 1);
    }

    [Fact]
    public void ForceAndImpulseFollowTheStepRule()
    {
        var ball = Ball("Ball", Vector2.Zero, gravityScale: 0f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Mass = 2f;
        // A force counts for one step: 10 / 2 * 0.02 s = 0.1. The impulse later adds 10 / 2 = 5
        // with no time factor, giving 5.1; a force that lingered into the second step would give
        // 5.2.
        rb.AddForce(new Vector2(10, 0));
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(0.1f, rb.Velocity.X, 3);
        rb.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(5.1f, rb.Velocity.X, 2);
    }

    [Fact]
    public void TriggerReportsEnterOnceAndExitOnce()
    {
        // Spans x from 4 to 6. The ball, radius 0.5 at speed 5, first touches it with its centre
        // at 3.5 (0.7 s), is at 5 after one second, and leaves at 6.5 (1.3 s), well within the
        // second advance.
        Box("Zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var ball = Ball("Ball", Vector2.Zero, gravityScale: 0f);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        EngineLoop.Advance(1.0);
        Assert.Equal(1, Log2D.Count("Zone:TriggerEnter2D:Ball"));
        Assert.Equal(1, Log2D.Count("Ball:TriggerEnter2D:Zone"));
        Assert.Equal(0, Log2D.Count("Zone:TriggerExit2D:Ball"));
        EngineLoop.Advance(2.0);
        Assert.Equal(1, Log2D.Count("Zone:TriggerEnter2D:Ball"));
        Assert.Equal(1, Log2D.Count("Zone:TriggerExit2D:Ball"));
        // Passing through a trigger must not slow the body.
        Assert.Equal(5f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 2);
    }

    [Fact]
    public void DestroyingTheTriggerInsideItsCallbackReportsTheExitAndDoesNotThrow()
    {
        Box("Zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var ball = Ball("Ball", Vector2.Zero, gravityScale: 0f);
        // Destroys the zone while its enter event is still being delivered. The ball must get its
        // exit within the same step, although the two shapes never moved apart.
        ball.GetComponent<Log2D>()!.OnEnter = other => EngineObject.Destroy(other.GameObject);
        // Started before the step so that an error logged while callbacks run is seen by the last
        // assertion.
        using var log = EngineLog.Capture();
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(1, Log2D.Count("Ball:TriggerEnter2D:Zone"));
        Assert.Equal(1, Log2D.Count("Ball:TriggerExit2D:Zone"));
        Assert.DoesNotContain(log.Entries, e => e.Severity >= LogSeverity.Error);
    }

    [Fact]
    public void RaycastSkipsMaskedLayersAndFillsTheHitBuffer()
    {
        // The near faces are at x = 2.5, 5.5 and 8.5. Only this box is on layer 8, so the mask ~(1
        // << 8) removes it and keeps the other two.
        Box("Near", new Vector2(3, 0), Vector2.One, layer: 8);
        Box("Far", new Vector2(6, 0), Vector2.One);
        Box("Behind", new Vector2(9, 0), Vector2.One, trigger: true);

        var nearest = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(nearest);
        Assert.Equal("Near", nearest.Collider!.GameObject.Name);

        // The direction has length 2, yet the distance must still be 5.5 in world units and not
        // 2.75.
        var masked = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 100f, ~(1 << 8));
        Assert.Equal("Far", masked.Collider!.GameObject.Name);
        Assert.Equal(5.5f, masked.Distance, 2);
        Assert.Equal(5.5f, masked.Point.X, 2);
        Assert.Equal(-1f, masked.Normal.X, 3);

        var filter = new ContactFilter2D();
        filter.SetLayerMask(~(1 << 8));
        // Longer than the expected two hits, so that the slot after the last one can be checked to
        // convert to false. The trigger "Behind" counts as a hit, and hits come nearest first.
        var buffer = new RaycastHit2D[20];
        Assert.Equal(2, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, buffer));
        Assert.Equal(new[] { "Far", "Behind" }, buffer.Take(2).Select(h => h.Collider!.GameObject.Name));
        Assert.False(buffer[2]);
        // A reach of 7 takes in the face at 5.5 but not the one at 8.5.
        Assert.Equal(1, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, buffer, 7f));
        // Two colliders match, but the count is capped by the length of the buffer.
        Assert.Equal(1, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, filter, new RaycastHit2D[1]));

        Assert.False(Physics2D.Raycast(new Vector2(6, 0), Vector2.UnitX, 2f, ~(1 << 8) & ~(1 << 0)), "nothing else within reach on other layers");
        // The origin is the centre of "Far" and nothing lies above it, so a hit could only come
        // from the collider the ray starts in.
        Assert.False(Physics2D.Raycast(new Vector2(6, 0), Vector2.UnitY, 5f), "a ray starting inside does not hit that collider");
    }

    [Fact]
    public void ZeroDirectionRayReportsTheCollidersUnderThePoint()
    {
        Box("Card", new Vector2(0, 0), new Vector2(2, 2));
        var buffer = new RaycastHit2D[10];
        // With no direction the query acts as a point test: (0.5, 0.5) is inside the card, which
        // spans -1 to 1, while (3, 0) is outside.
        Assert.Equal(1, Physics2D.Raycast(new Vector2(0.5f, 0.5f), Vector2.Zero, new ContactFilter2D(), buffer));
        Assert.Equal("Card", buffer[0].Collider!.GameObject.Name);
        Assert.Equal(0, Physics2D.Raycast(new Vector2(3, 0), Vector2.Zero, new ContactFilter2D(), buffer));
    }

    [Fact]
    public void OverlapCircleHonoursTheFilterAndTheExactShape()
    {
        Box("A", new Vector2(1, 0), Vector2.One);
        Box("B", new Vector2(-1, 0), Vector2.One, layer: 8);
        var round = new GameObject("Round");
        round.Transform.Position = new Vector3(0, 5, 0);
        round.AddComponent<CircleCollider2D>().Radius = 1f;

        var results = new Collider2D[20];
        var filter = new ContactFilter2D();
        // The boxes begin 0.5 to each side of the origin, so a radius of 0.6 reaches both. The
        // return value tells how many slots of results are filled.
        Assert.Equal(2, Physics2D.OverlapCircle(Vector2.Zero, 0.6f, filter, results));
        filter.SetLayerMask(1 << 8);
        Assert.Equal(1, Physics2D.OverlapCircle(Vector2.Zero, 0.6f, filter, results));
        Assert.Equal("B", results[0].GameObject.Name);
        Assert.Equal("A", Physics2D.OverlapCircle(Vector2.Zero, 0.6f, ~(1 << 8))!.GameObject.Name);
        Assert.Equal(new[] { "A", "B" }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.6f).Select(c => c.GameObject.Name));

        // Inside the circle's bounding box, outside the circle.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(0.85f, 5.85f), 0.1f));
        // The point above is 1.20 from the centre, so 0.20 outside the circle and out of reach for
        // radius 0.1. This one is 0.85 from the centre, so inside.
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(0.6f, 5.6f), 0.1f));
        Assert.Equal("Round", Physics2D.OverlapPoint(new Vector2(0, 5.9f))!.GameObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 6.1f)));
    }

    [Fact]
    public void ConcavePolygonKeepsItsNotch()
    {
        var go = new GameObject("L");
        var poly = go.AddComponent<PolygonCollider2D>();
        // An L shape: a 2 by 2 square without its upper right quarter, with the inward corner at
        // (1, 1).
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 1.5f)), "the notch is not filled in");
        // Stops at y = 1.1, just above the lower arm. A convex hull would be hit earlier, at y =
        // 1.5, where its slanted edge from (2, 1) to (1, 2) crosses x = 1.5.
        Assert.False(Physics2D.Raycast(new Vector2(1.5f, 3f), -Vector2.UnitY, 1.9f));
        var hit = Physics2D.Raycast(new Vector2(1.5f, 3f), -Vector2.UnitY);
        Assert.Equal(2f, hit.Distance, 2);
    }

    [Fact]
    public void BoundsFollowTheTransformAndOffset()
    {
        var go = Box("Box", new Vector2(2, 3), new Vector2(2, 4));
        var box = go.GetComponent<BoxCollider2D>()!;
        box.Offset = new Vector2(1, 0);
        // Centre is position plus offset, 2 + 1 = 3, and extents are half the size, with no depth
        // in z.
        PhysicsScene.AssertNear(new Vector3(3, 3, 0), box.Bounds.Center);
        PhysicsScene.AssertNear(new Vector3(1, 2, 0), box.Bounds.Extents);
        // Bounds are read again without a step, so they must follow the transform at once: 10 + 1
        // = 11.
        go.Transform.Position = new Vector3(10, 0, 0);
        PhysicsScene.AssertNear(new Vector3(11, 0, 0), box.Bounds.Center);
        // Disabling also takes effect without a step; the point queried next is the centre of the
        // box.
        box.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(11, 0)));
    }
}
