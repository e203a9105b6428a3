/*
 * Checks which collision and trigger messages the physics step sends, to whom, and how often.
 * Tests build a scene with PhysicsScene, advance EngineLoop by seconds or by single fixed steps,
 * then count the entries that ContactLog components wrote to their shared static lists. Both sides
 * of a contact are usually checked, since each object logs its own message under its own name.
 * Some tests also change the scene from inside a callback, through ContactLog.OnEnterTrigger, or
 * watch Physics.MessageSent to learn the step in which a message went out.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class ContactTests
{
    public ContactTests()
    {
        // Runs before each test, as xUnit creates a new instance per test. Without it, the static
        // lists would carry entries over and the exact counts would fail.
        EngineLoop.Reset();
        ContactLog.Clear();
    }

    [Fact]
    public void FallingBodyReportsOneCollisionWithASnapshotOfTheOtherSide()
    {
        PhysicsScene.Floor();
        PhysicsScene.Ball("Ball", new Vector3(0, 2, 0));
        EngineLoop.Advance(2.0);

        Assert.Equal(1, ContactLog.Count("Ball:CollisionEnter:Floor"));
        Assert.Equal(1, ContactLog.Count("Floor:CollisionEnter:Ball"));
        Assert.Equal(0, ContactLog.Count("Ball:CollisionExit:Floor"));

        // The list holds one Collision per receiver, so ThisCollider is what tells the ball's view
        // from the floor's.
        var forBall = ContactLog.Collisions.First(c => c.ThisCollider.GameObject.Name == "Ball");
        Assert.Equal("Floor", forBall.GameObject.Name);
        // Rigidbody describes the other side: null here because the floor has no body, and set in
        // the floor's view below, where the other side is the ball.
        Assert.Null(forBall.Rigidbody);
        Assert.True(forBall.ContactCount > 0);
        var contact = forBall.GetContact(0);
        Assert.True(contact.Normal.Y > 0.9f, "normal towards the ball: " + contact.Normal);
        Assert.Equal(0f, contact.Point.Y, 1);
        Assert.True(forBall.RelativeVelocity.Y > 1f, "the floor approaches the ball upwards: " + forBall.RelativeVelocity);

        var forFloor = ContactLog.Collisions.First(c => c.ThisCollider.GameObject.Name == "Floor");
        Assert.NotNull(forFloor.Rigidbody);
        // The normal points towards the receiver, so the same contact has it up for the ball and
        // down for the floor.
        Assert.True(forFloor.GetContact(0).Normal.Y < -0.9f);
    }

    [Fact]
    public void BodyLeavingTheFloorReportsExit()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0));
        EngineLoop.Advance(0.2);
        Assert.Equal(1, ContactLog.Count("Ball:CollisionEnter:Floor"));
        // At 8 units per second the ball can rise up to 2.4 units in the 0.3 s that follow, enough
        // to break the contact.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 8, 0);
        EngineLoop.Advance(0.3);
        Assert.Equal(1, ContactLog.Count("Ball:CollisionExit:Floor"));
        Assert.Equal(1, ContactLog.Count("Floor:CollisionExit:Ball"));
    }

    [Fact]
    public void TriggerReportsEnterOnceAndExitOnceAsABodyPassesThrough()
    {
        PhysicsScene.Box("Zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        // The zone spans z 4 to 6. At speed 5, without gravity, the ball is at its centre after 1
        // s and at z = 15 after 3 s, so the two advances sample inside and far beyond.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);

        EngineLoop.Advance(1.0);
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Ball"));
        Assert.Equal(1, ContactLog.Count("Ball:TriggerEnter:Zone"));
        Assert.Equal(0, ContactLog.Count("Zone:TriggerExit:Ball"));

        EngineLoop.Advance(2.0);
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Ball"));
        Assert.Equal(1, ContactLog.Count("Zone:TriggerExit:Ball"));
        Assert.Equal(1, ContactLog.Count("Ball:TriggerExit:Zone"));
        // The trigger never pushed the body.
        Assert.Equal(5f, ball.GetComponent<Rigidbody>()!.Velocity.Z, 2);
        Assert.DoesNotContain(ContactLog.Entries, e => e.Contains("Collision"));
    }

    [Fact]
    public void TriggerStaysEnteredWhileTheBodySleepsInside()
    {
        PhysicsScene.Floor();
        PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 1.5f, 0));
        // Long enough for the ball to land and fall asleep. It rests on the floor within the
        // zone's height of 0 to 2, and sleeping must not be taken for leaving, either for the
        // trigger or for the floor contact.
        EngineLoop.Advance(5.0);

        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Ball"));
        Assert.Equal(0, ContactLog.Count("Zone:TriggerExit:Ball"));
        Assert.Equal(0, ContactLog.Count("Ball:CollisionExit:Floor"));
    }

    [Fact]
    public void StaticColliderDoesNotTriggerAStaticTrigger()
    {
        PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // The boxes overlap completely, but neither has a Rigidbody, so no message of any kind is
        // expected.
        PhysicsScene.Box("Wall", Vector3.Zero, Vector3.One);
        EngineLoop.Advance(0.2);
        Assert.Empty(ContactLog.Entries);
    }

    /// <summary>
    /// Four ways for a collider to drop out of the simulation while its own enter message is being
    /// handled.
    /// </summary>
    public enum Removal { Disable, DestroyCollider, DestroyObject, Deactivate }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.DestroyCollider)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.Deactivate)]
    public void RemovingTheTriggerInsideItsCallbackReportsTheExitInTheSamePass(Removal removal)
    {
        var zone = PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0, -3), gravity: false);
        // The ball starts at z = -3 and meets the zone's face at z = -1 within 0.4 s. In the full
        // second it would reach z = 2 and could leave by itself, which is why the test compares
        // steps and does not only look for an exit.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);
        var ballLog = ball.GetComponent<ContactLog>()!;
        // Both step numbers start at -1 and would compare equal if nothing happened; the two
        // counts at the end rule that out.
        var removedAtStep = -1;
        ballLog.OnEnterTrigger = other =>
        {
            // Noted before the removal, so it names the step in which the enter message was
            // delivered.
            removedAtStep = Time.FixedStepCount;
            var collider = other;
            switch (removal)
            {
                case Removal.Disable: collider.Enabled = false; break;
                case Removal.DestroyCollider: EngineObject.Destroy(collider); break;
                case Removal.DestroyObject: EngineObject.Destroy(collider.GameObject); break;
                case Removal.Deactivate: collider.GameObject.SetActive(false); break;
            }
        };
        var exitStep = -1;
        Korvane.Engine.Physics.MessageSent += m =>
        {
            if (m.Kind == PhysicsMessageKind.TriggerExit) exitStep = Time.FixedStepCount;
        };

        using var log = EngineLog.Capture();
        EngineLoop.Advance(1.0);

        Assert.Equal(1, ContactLog.Count("Ball:TriggerEnter:Zone"));
        Assert.Equal(1, ContactLog.Count("Ball:TriggerExit:Zone"));
        Assert.Equal(removedAtStep, exitStep);
        // Removing a collider in the middle of message delivery must also leave no error or
        // exception in the log.
        Assert.DoesNotContain(log.Entries, e => e.Severity == LogSeverity.Error || e.Severity == LogSeverity.Exception);
        _ = zone;
    }

    [Fact]
    public void DisablingACollidedBodyOutsideCallbacksReportsExitAtTheNextStep()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0));
        EngineLoop.Advance(0.2);
        Assert.Equal(1, ContactLog.Count("Floor:CollisionEnter:Ball"));
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        // With no message pass running when the collider is disabled, the exit is sent by the next
        // step, so exactly one is run before counting.
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(1, ContactLog.Count("Floor:CollisionExit:Ball"));
        Assert.Equal(1, ContactLog.Count("Ball:CollisionExit:Floor"));
    }

    [Fact]
    public void ColliderOnAChildReportsToTheChildAndToTheBodyObject()
    {
        PhysicsScene.Floor();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<ContactLog>();
        body.AddComponent<Rigidbody>();
        var child = new GameObject("Child");
        child.Transform.SetParent(body.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The child has no Rigidbody of its own; its collider belongs to the parent's, as the last
        // assertion confirms.
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        child.AddComponent<ContactLog>();

        EngineLoop.Advance(2.0);
        Assert.Equal(1, ContactLog.Count("Child:CollisionEnter:Floor"));
        Assert.Equal(1, ContactLog.Count("Body:CollisionEnter:Floor"));
        // The floor is told about the object that holds the collider, not the one that holds the
        // body, so its entry names Child.
        Assert.Equal(1, ContactLog.Count("Floor:CollisionEnter:Child"));
        // The child's sphere reaches 1 below the body's origin.
        Assert.Equal(1f, body.Transform.Position.Y, 1);
        Assert.Equal(body.GetComponent<Rigidbody>(), child.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndOthersStillGetTheirMessage()
    {
        PhysicsScene.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        // The hook throws after the ball's own entry is written, so the count that proves delivery
        // went on is the zone's.
        ball.GetComponent<ContactLog>()!.OnEnterTrigger = _ => throw new InvalidOperationException("boom");
        using var log = EngineLog.Capture();
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.True(log.Contains("boom"));
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Ball"));
    }

    /// <summary>
    /// Counts stay messages only. The test resets the fields to measure a window of steps.
    /// </summary>
    private sealed class StayCounter : Behaviour
    {
        public int CollisionStays;
        public int TriggerStays;
        protected internal override void OnCollisionStay(Collision collision) => CollisionStays++;
        protected internal override void OnTriggerStay(Collider other) => TriggerStays++;
    }

    [Fact]
    public void StayMessagesArriveEveryStepWhileInContact()
    {
        PhysicsScene.Floor();
        PhysicsScene.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.5f, 0));
        var stays = ball.AddComponent<StayCounter>();
        // Steps until the first contact is reported, giving up after 20 steps so that a missing
        // message fails the next assertion instead of looping forever.
        for (var i = 0; i < 20 && ContactLog.Count("Ball:CollisionEnter:Floor") == 0; i++) EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(1, ContactLog.Count("Ball:CollisionEnter:Floor"));
        // Cleared after contact is made, so stays from the steps before do not count and ten
        // further steps must give exactly ten of each.
        stays.CollisionStays = 0;
        stays.TriggerStays = 0;
        for (var i = 0; i < 10; i++) EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(10, stays.CollisionStays);
        Assert.Equal(10, stays.TriggerStays);
    }

    [Fact]
    public void KinematicBodyEntersAStaticTrigger()
    {
        PhysicsScene.Box("Zone", new Vector3(0, 0, 3), new Vector3(2, 2, 2), trigger: true);
        var mover = PhysicsScene.Ball("Mover", Vector3.Zero, gravity: false);
        mover.GetComponent<Rigidbody>()!.IsKinematic = true;
        for (var i = 0; i < 30; i++)
        {
            // A kinematic body is moved here by writing its position. Thirty moves of 0.2 go from
            // z = 0 to 6, through a zone from 2 to 4; each move is far shorter than the zone, so
            // none can jump over it.
            mover.Transform.Position += new Vector3(0, 0, 0.2f);
            EngineLoop.Step(Time.FixedDeltaTime);
        }
        Assert.Equal(1, ContactLog.Count("Zone:TriggerEnter:Mover"));
        Assert.Equal(1, ContactLog.Count("Zone:TriggerExit:Mover"));
    }
}
