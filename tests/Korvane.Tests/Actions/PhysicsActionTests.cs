/*
 * Checks the actions that push, spin, stop or otherwise change physics bodies and navigation
 * agents, by running them on real components and reading the bodies back. A test makes its bodies
 * with Body or Body2D, builds an action with Make, sets its fields, and passes the target objects
 * to Run through With. Where time matters, FixedSteps moves the engine on before the result is
 * read. Several tests then call Stop to see whether the old values return. The engine's state is
 * static, so it is reset around each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>The physics and navigation actions on real bodies, far apart so that nothing collides.</summary>
public sealed class PhysicsActionTests : IDisposable
{
    /// <summary>
    /// Shared by both body helpers and raised before use, so the first body lands 10 units from the
    /// origin, the second 20, and no two share a place.
    /// </summary>
    private int placed;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this constructor and Dispose bracket every
    /// case and engine state does not leak from one into the next.
    /// </summary>
    public PhysicsActionTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Gravity is switched off so that a body's velocity changes only through the action under
    /// test, which lets the tests expect plain sums. A test about gravity has to switch it on again
    /// itself.
    /// </summary>
    private Rigidbody Body(string name, Vector3 velocity = default)
    {
        var go = At(name, new Vector3(++placed * 10, 0, 0));
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    private Rigidbody2D Body2D(string name, float gravityScale = 0f)
    {
        // The minus applies to the raised counter, so the first body sits at x = -10. 2D bodies go
        // to the negative side and 3D ones to the positive.
        var go = At(name, new Vector3(-++placed * 10, 0, 0));
        go.AddComponent<CircleCollider2D>();
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = gravityScale;
        return body;
    }

    private static void FixedSteps(int count)
    {
        // Each step lasts exactly one fixed interval, so the count given here is meant as a count
        // of physics steps.
        for (var i = 0; i < count; i++) EngineLoop.Step(Time.FixedDeltaTime);
    }

    /// <summary>
    /// The run is already called when Run returns and nothing is left in appliedForces. The five
    /// steps afterwards prove that the push is not repeated: pushing again on each step would take
    /// the speed well past 5.
    /// </summary>
    [Fact]
    public void A_single_push_adds_its_force_once_to_each_body_inside_run()
    {
        var first = Body("First");
        var second = Body("Second");
        var push = Make<ApplyForceAction>();
        push.forceAmount.value = new Vector3(0, 5, 0);
        push.forceMode = ForceMode.VelocityChange;

        var run = push.Run(With(first.GameObject, second.GameObject));

        Assert.True(run.called);
        Assert.False(push.IsRunning);
        Assert.Empty(push.appliedForces);
        FixedSteps(5);
        Near(new Vector3(0, 5, 0), first.Velocity, 1e-3f);
        Near(new Vector3(0, 5, 0), second.Velocity, 1e-3f);
    }

    /// <summary>
    /// The expected 4 is one push from Run plus one after each of the three steps before Stop. The
    /// three steps after Stop add nothing; if the push went on, the speed would reach 7.
    /// </summary>
    [Fact]
    public void A_continuous_push_goes_on_after_every_physics_step_until_stopped()
    {
        var body = Body("Pushed");
        var push = Make<ApplyForceAction>();
        push.forceAmount.value = new Vector3(1, 0, 0);
        push.forceMode = ForceMode.VelocityChange;
        push.continuous = true;

        push.Run(With(body.GameObject));
        FixedSteps(3);
        Assert.Single(push.appliedForces);
        Assert.True(push.Stop());
        FixedSteps(3);

        Near(new Vector3(4, 0, 0), body.Velocity, 1e-3f);
    }

    /// <summary>
    /// Although continuous is set, the switched-off owner gives a single push of 2 and leaves no
    /// record behind. A push that went on through both steps would reach 6. The log is captured to
    /// show that this case passes without a warning.
    /// </summary>
    [Fact]
    public void A_push_from_a_switched_off_object_still_pushes_once()
    {
        var body = Body("Pushed");
        var push = Make<ApplyForceAction>();
        push.forceAmount.value = new Vector3(0, 0, 2);
        push.forceMode = ForceMode.VelocityChange;
        push.continuous = true;
        push.GameObject.SetActive(false);
        using var log = EngineLog.Capture();

        push.Run(With(body.GameObject));
        FixedSteps(2);

        Near(new Vector3(0, 0, 2), body.Velocity, 1e-3f);
        Assert.Empty(push.appliedForces);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A 2D body turns about one axis only, so one component of the vector has to be chosen. The
    /// first row puts 5 in z and expects no turning; the second puts 5 in x and expects a positive
    /// turn. Only the sign is compared, so the test does not depend on the body's inertia.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(5f, 0f, 0f, 1f)]
    public void A_2D_torque_comes_from_the_x_component(float x, float y, float z, float turning)
    {
        var body = Body2D("Wheel");
        var twist = Make<ApplyTorqueAction>();
        twist.torqueAmount.value = new Vector3(x, y, z);
        twist.forceMode2D = ForceMode2D.Impulse;

        twist.Run(With(body.GameObject));
        FixedSteps(1);

        Assert.Equal(turning, MathF.Sign(body.AngularVelocity));
    }

    /// <summary>
    /// A 2D body has a gravity scale where a 3D one has a switch, so off means a scale of 0. The
    /// odd scale of 2.5 shows that Stop returns the recorded number and not a default of 1.
    /// </summary>
    [Fact]
    public void Switching_gravity_off_for_a_2D_body_zeroes_its_scale_and_stopping_gives_its_scale_back()
    {
        var body = Body2D("Floater", gravityScale: 2.5f);
        var gravity = Make<EnableGravityAction>();
        gravity.useGravity.value = false;
        gravity.revertOnStop = true;

        gravity.Run(With(body.GameObject));
        Assert.Equal(0f, body.GravityScale);
        gravity.Stop();

        Assert.Equal(2.5f, body.GravityScale);
    }

    /// <summary>
    /// 2D and 3D bodies are mixed, and one is destroyed between Run and Stop. Each value must stay
    /// tied to its own body: if records were matched by position, losing the second target could
    /// hand its neighbours the wrong speed or break the restore.
    /// </summary>
    [Fact]
    public void Each_body_gets_its_own_angular_velocity_back_even_when_one_has_gone()
    {
        var flat = Body2D("Flat");
        flat.AngularVelocity = 30f;
        var gone = Body("Gone");
        gone.AngularVelocity = new Vector3(1, 0, 0);
        var kept = Body("Kept");
        kept.AngularVelocity = new Vector3(0, 2, 0);
        var last = Body2D("Last");
        last.AngularVelocity = -45f;
        var spin = Make<SetAngularVelocityAction>();
        spin.newVelocity.value = new Vector3(0, 0, 9);
        spin.revertOnStop = true;
        spin.Run(With(flat.GameObject, gone.GameObject, kept.GameObject, last.GameObject));

        EngineObject.Destroy(gone.GameObject);
        spin.Stop();

        Assert.Equal(30f, flat.AngularVelocity, 3);
        Near(new Vector3(0, 2, 0), kept.AngularVelocity, 1e-3f);
        Assert.Equal(-45f, last.AngularVelocity, 3);
    }

    /// <summary>
    /// The first object loses its 3D body and gains a 2D one while the action is running. The
    /// record made for the old body must not touch the new one, so the scale of 7 stays, and the
    /// other object still gets its own 3 back.
    /// </summary>
    [Fact]
    public void Gravity_records_follow_their_objects_when_a_body_changes_kind_before_the_stop()
    {
        var changing = Body("Changing");
        changing.UseGravity = true;
        var flat = Body2D("Flat", gravityScale: 3f);
        var gravity = Make<EnableGravityAction>();
        gravity.useGravity.value = false;
        gravity.revertOnStop = true;
        gravity.Run(With(changing.GameObject, flat.GameObject));

        EngineObject.Destroy(changing);
        // A step passes between destroying the old body and adding one of the other kind.
        EngineLoop.Step(Time.FixedDeltaTime);
        changing.GameObject.AddComponent<Rigidbody2D>().GravityScale = 7f;
        gravity.Stop();

        Assert.Equal(7f, changing.GameObject.GetComponent<Rigidbody2D>()!.GravityScale);
        Assert.Equal(3f, flat.GravityScale);
    }

    /// <summary>
    /// With y switched off, x and z come from the new velocity and y from the body: (1, 2, 3) and
    /// (7, 8, 9) give (7, 2, 9). The object without a body comes first in the list, which shows
    /// that it is warned about and passed over without ending the run.
    /// </summary>
    [Fact]
    public void Setting_a_velocity_without_y_keeps_each_bodys_vertical_speed_and_warns_about_a_target_without_a_body()
    {
        var body = Body("Runner", new Vector3(1, 2, 3));
        var bare = new GameObject("Bare");
        var set = Make<SetVelocityAction>();
        set.newVelocity.value = new Vector3(7, 8, 9);
        set.y.value = false;
        using var log = EngineLog.Capture();

        set.Run(With(bare, body.GameObject));

        Near(new Vector3(7, 2, 9), body.Velocity);
        var warning = Assert.Single(log.Warnings);
        Assert.Equal(("Bare does not contain a Rigidbody or Rigidbody2D component.", (EngineObject?)bare), (warning.Message, warning.Context));
    }

    /// <summary>
    /// On the second meeting the body already has a scale of 4. Recording it again would make Stop
    /// restore 4, so the first record, 1.5, has to be the one that counts.
    /// </summary>
    [Fact]
    public void A_2D_body_met_twice_keeps_its_first_gravity_scale()
    {
        var body = Body2D("Twice", gravityScale: 1.5f);
        var scale = Make<SetRigidbody2DGravityScaleAction>();
        scale.gravityScale.value = 4f;
        scale.revertOnStop = true;

        scale.Run(With(body.GameObject, body.GameObject));
        Assert.Single(scale.revertTargets);
        scale.Stop();

        Assert.Equal(1.5f, body.GravityScale);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -9.81f)]
    public void World_gravity_stays_unless_it_is_reverted(bool revert, float afterY)
    {
        // World gravity is global, so the test sets a known starting value for the revert row to
        // return to.
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        var gravity = Make<SetGameGravityAction>();
        gravity.newGravity.value = Vector3.Zero;
        gravity.revertOnStop = revert;

        gravity.Run(new VUKContext());
        gravity.Stop();

        Assert.Equal(afterY, Physics.Gravity.Y, 3);
    }

    /// <summary>
    /// Running again while the action is still running hands back the same run and keeps one
    /// record, so the original false is not overwritten by true. After the first Stop the records
    /// are spent: a second Stop returns false and leaves alone the value the test has set since.
    /// </summary>
    [Fact]
    public void A_setter_run_twice_records_once_and_an_idle_stop_restores_nothing()
    {
        var body = Body("Solid");
        var kinematic = Make<SetKinematicAction>();
        kinematic.isKinematic.value = true;
        kinematic.revertOnStop = true;
        var context = With(body.GameObject);

        var first = kinematic.Run(context);
        Assert.Same(first, kinematic.Run(context));
        Assert.Single(kinematic.originalTargets);
        Assert.True(body.IsKinematic);
        Assert.True(kinematic.Stop());
        Assert.False(body.IsKinematic);

        body.IsKinematic = true;
        Assert.False(kinematic.Stop());
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void A_collider_is_switched_off_and_back_on()
    {
        var body = Body("Ghost");
        var collider = body.GameObject.GetComponent<SphereCollider>()!;
        // The value to set is left at its default, which switches the collider off.
        var set = Make<SetColliderEnabledAction>();
        set.revertOnStop = true;

        set.Run(With(body.GameObject));
        Assert.False(collider.Enabled);
        set.Stop();

        Assert.True(collider.Enabled);
    }

    /// <summary>
    /// The push and torque actions word the target message differently from the velocity and
    /// navigation ones, so the texts are compared exactly. For torque only the last result is read.
    /// The world gravity action gives no results even with its fields untouched.
    /// </summary>
    [Fact]
    public void Validation_warns_about_a_missing_target_and_a_zero_push()
    {
        var force = Make<ApplyForceAction>();
        force.target = new VUKTarget(VUKTargetType.None);
        var torque = Make<ApplyTorqueAction>();
        torque.target = new VUKTarget(VUKTargetType.None);
        var velocity = Make<SetVelocityAction>();
        velocity.target = new VUKTarget(VUKTargetType.None);
        var clear = Make<ClearNavigationDestinationAction>();
        clear.target = new VUKTarget(VUKTargetType.None);
        var world = Make<SetGameGravityAction>();

        Assert.Equal(
        [
            ("target", "No target is specified, so nothing will happen."),
            ("forceAmount", "No force is specified, so nothing will happen."),
        ], force.Validate().Select(r => (r.name, r.message)));
        Assert.Equal("No torque is specified, so nothing will happen.", torque.Validate()[^1].message);
        Assert.Equal([("target", "No target is specified, nothing will happen.")], velocity.Validate().Select(r => (r.name, r.message)));
        Assert.Equal([("target", "No target is specified, nothing will happen.")], clear.Validate().Select(r => (r.name, r.message)));
        Assert.Empty(world.Validate());
    }

    /// <summary>
    /// The move has no target for its destination, only an offset of 5 along x. The agent must be
    /// off while the action moves the object, and Stop has to switch it on again even though the
    /// move is cut short before any frame has run.
    /// </summary>
    [Fact]
    public void Clearing_the_destination_resets_the_agents_path_and_a_move_switches_the_agent_off_while_it_runs()
    {
        var walker = At("Walker", Vector3.Zero);
        var agent = walker.AddComponent<NavMeshAgent>();
        var clear = Make<ClearNavigationDestinationAction>();
        clear.Run(With(walker));
        Assert.False(agent.HasPath);

        var move = Make<MoveAction>();
        move.destination = new VUKTargetPosition(VUKTargetType.None) { useOffset = true, offset = new Korvane.VUK.Values.Vector3Value { value = new Vector3(5, 0, 0) } };
        move.durationOrSpeed.value = 1f;
        move.Run(With(walker));
        Assert.False(agent.Enabled);
        move.Stop();

        Assert.True(agent.Enabled);
    }
}
