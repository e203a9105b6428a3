/*
 * Checks how a Rigidbody responds to forces, gravity, direct moves, sleep and layer rules. Each
 * test sets up a body, runs fixed steps with EngineLoop, then reads the velocity, transform or
 * raycast results. The constructor resets the engine and the shared ContactLog before each case.
 * Physics is written with its full name because the short one resolves to the enclosing test
 * namespace.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    public RigidbodyTests()
    {
        EngineLoop.Reset();
        ContactLog.Clear();
    }

    /// <summary>
    /// Applies its force in the first FixedUpdate only. Each later call first records the velocity,
    /// which is the outcome of the step before it.
    /// </summary>
    private sealed class PushOnce : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        public readonly List<Vector3> VelocityAfterEachStep = new();
        private int steps;

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The first call has no earlier step to report, so three steps record two velocities.
            if (steps > 0) VelocityAfterEachStep.Add(rb.Velocity);
            if (steps == 0) rb.AddForce(Force, Mode);
            steps++;
        }
    }

    // Rule: what is added before a physics step (in FixedUpdate included) shows in the velocity after that step.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg * 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² * 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceAddedInFixedUpdateShowsAfterThatStep(ForceMode mode, float expected)
    {
        var go = new GameObject("Body");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // A mass other than 1 separates the modes that divide by mass from the two that do not.
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        var push = go.AddComponent<PushOnce>();
        push.Force = new Vector3(10, 0, 0);
        push.Mode = mode;

        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(expected, rb.Velocity.X, 3);
        EngineLoop.Step(Time.FixedDeltaTime);
        EngineLoop.Step(Time.FixedDeltaTime);
        // Added once: the velocity stays, and the body moved with it.
        Assert.All(push.VelocityAfterEachStep, v => Assert.Equal(expected, v.X, 3));
        Assert.True(go.Transform.Position.X > 0f);
    }

    [Fact]
    public void GravityAndVelocityMoveTheTransform()
    {
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 10, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // Half a second of free fall covers about 1.23 units and reaches about -4.9 units per
        // second, so the bounds leave some slack.
        EngineLoop.Advance(0.5);
        Assert.True(ball.Transform.Position.Y < 9f, "fell to " + ball.Transform.Position);
        Assert.True(rb.Velocity.Y < -4f);

        rb.UseGravity = false;
        // Replaces the whole velocity, including the fall speed gained so far, so only the x
        // motion remains.
        rb.Velocity = new Vector3(1, 0, 0);
        var before = ball.Transform.Position;
        EngineLoop.Advance(1.0);
        Assert.Equal(before.X + 1f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBody()
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero, gravity: false);
        EngineLoop.Step();
        ball.Transform.Position = new Vector3(5, 6, 7);
        // Queried before any step: the collider must already be at its new place. The step that
        // follows must not pull the body back to the old one.
        Assert.True(Korvane.Engine.Physics.Raycast(new Vector3(5, 6, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(ball.GetComponent<Collider>(), hit.Collider);
        EngineLoop.Step();
        PhysicsScene.AssertNear(new Vector3(5, 6, 7), ball.Transform.Position);
    }

    [Fact]
    public void KinematicBodyIgnoresForcesAndGravityButMovesWhereTold()
    {
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        // Set before the impulse, which must then have no effect. The helper leaves gravity on, so
        // the unchanged position covers that too.
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        EngineLoop.Advance(0.2);
        PhysicsScene.AssertNear(Vector3.Zero, ball.Transform.Position);

        // The move is carried out by the next physics step, and the full 3 units are covered in
        // that one step.
        rb.MovePosition(new Vector3(0, 0, 3));
        EngineLoop.Step(Time.FixedDeltaTime);
        PhysicsScene.AssertNear(new Vector3(0, 0, 3), ball.Transform.Position);
    }

    [Fact]
    public void BodyComesToRestAndSleepsOnTheFloor()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 1, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        // The ball drops only half a unit, so most of the four seconds is time to settle and fall
        // asleep.
        EngineLoop.Advance(4.0);
        Assert.True(rb.IsSleeping());
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        // Waking takes effect at once, without a step.
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void TorqueSpinsTheBody()
    {
        var go = new GameObject("Spinner");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // VelocityChange gives 2 radians per second whatever the inertia; one step then turns the
        // body by about 0.04 radians.
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        EngineLoop.Step(Time.FixedDeltaTime);
        Assert.Equal(2f, rb.AngularVelocity.Y, 2);
        Assert.NotEqual(Quaternion.Identity, go.Transform.Rotation);
    }

    [Fact]
    public void AddingAndRemovingABodyMovesExistingCollidersBetweenStaticAndDynamic()
    {
        // A collider without a Rigidbody is static, so the crate hangs in the air until one is
        // added.
        var go = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), Vector3.One, log: false);
        var box = go.GetComponent<BoxCollider>()!;
        Assert.Null(box.AttachedRigidbody);
        EngineLoop.Advance(0.2);
        Assert.Equal(10f, go.Transform.Position.Y, 3);

        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, box.AttachedRigidbody);
        EngineLoop.Advance(0.5);
        var fallen = go.Transform.Position.Y;
        Assert.True(fallen < 9f);
        Assert.True(Korvane.Engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The collider must have fallen with the body: the crate's top is half a unit above its
        // centre, so the ray from 20 travels 20 - fallen - 0.5.
        Assert.Equal(20f - fallen - 0.5f, hit.Distance, 2);

        // Destroys only the component. The crate stays where it had fallen to and its collider can
        // still be hit there.
        EngineObject.Destroy(rb);
        EngineLoop.Advance(0.5);
        Assert.Equal(fallen, go.Transform.Position.Y, 3);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(Korvane.Engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(20f - fallen - 0.5f, hit.Distance, 2);
    }

    [Fact]
    public void IgnoredLayerPairsPassThroughEachOther()
    {
        PhysicsScene.Floor().Layer = 9;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0, 2, 0));
        ball.Layer = 10;
        // The pair has no order: set as (9, 10), it must read back as (10, 9).
        Korvane.Engine.Physics.IgnoreLayerCollision(9, 10);
        Assert.True(Korvane.Engine.Physics.GetIgnoreLayerCollision(10, 9));
        // Free fall for 1.5 s covers about 11 units, whereas a ball stopped by the floor would
        // rest at 0.5.
        EngineLoop.Advance(1.5);
        Assert.True(ball.Transform.Position.Y < -2f, "fell to " + ball.Transform.Position);
        Assert.Empty(ContactLog.Entries);
    }
}
