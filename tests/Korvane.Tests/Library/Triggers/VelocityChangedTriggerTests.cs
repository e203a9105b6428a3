/*
 * Tests VelocityChangedTrigger, which records each target body's velocity when listening starts
 * and later compares the current velocity with that record, component by component. The fixture
 * aims one trigger at the targets in the context, and Listen starts it with the journal as
 * callback. Tests then usually set a velocity and call CheckVelocities themselves, which keeps
 * them independent of physics timing. Only the falling-body test steps the engine, with
 * StepCounter noting the velocity at each step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Journals a body's velocity at each physics step.</summary>
internal sealed class StepCounter : Behaviour
{
    /// <summary>The body's vertical velocity at each step, as the trigger reads it there.</summary>
    public readonly List<float> seen = new();

    /// <summary>
    /// Reading in FixedUpdate gives one entry per physics step, not per frame, so the count can be
    /// matched with the trigger's fires.
    /// </summary>
    protected override void FixedUpdate() => seen.Add(GetComponent<Rigidbody>()!.Velocity.Y);
}

public sealed class VelocityChangedTriggerTests
{
    private readonly GameObject owner;
    private readonly VelocityChangedTrigger trigger;
    private readonly Journal journal = new();

    public VelocityChangedTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<VelocityChangedTrigger>(owner, "speed");
        // Targeted makes the trigger watch the objects in context.targets, which Listen fills.
        trigger.target = new VUKTarget(VUKTargetType.Targeted);
    }

    private Deferred Listen(params GameObject[] targets)
    {
        var context = new VUKContext(owner);
        context.targets.AddRange(targets);
        return trigger.StartListening(context, journal.Hear);
    }

    /// <summary>A weightless body moving at the velocity; it keeps it until told otherwise.</summary>
    private static Rigidbody Body(string name, Vector3 velocity)
    {
        var go = new GameObject(name);
        // Names of equal length share a position. That is harmless while a test runs no physics
        // step; give bodies names of different lengths if it does.
        go.Transform.Position = new Vector3(name.Length * 10, 0, 0);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        return body;
    }

    private static Rigidbody2D Body2D(string name, Vector2 velocity)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(-name.Length * 10, 0, 0);
        go.AddComponent<CircleCollider2D>();
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// Selects the components that must change. It may be called while listening, because the
    /// trigger reads these values at each check.
    /// </summary>
    private void Only(bool x, bool y, bool z)
    {
        trigger.x = new BoolValue(x);
        trigger.y = new BoolValue(y);
        trigger.z = new BoolValue(z);
    }

    /// <summary>
    /// The comparison is signed and strict, not one of speed: -5 to -3 is a rise and so
    /// accelerates, although the body gets slower, and -3 to -5 decelerates. An unchanged 2 does
    /// not fire. The undefined type 7 holds even for equal values.
    /// </summary>
    [Theory]
    [InlineData(VelocityEvaluation.Accelerate, -5f, -3f, true)]
    [InlineData(VelocityEvaluation.Accelerate, 5f, 3f, false)]
    [InlineData(VelocityEvaluation.Accelerate, 2f, 2f, false)]
    [InlineData(VelocityEvaluation.Decelerate, 5f, -3f, true)]
    [InlineData(VelocityEvaluation.Decelerate, -3f, -5f, true)]
    [InlineData(VelocityEvaluation.Decelerate, -5f, -3f, false)]
    [InlineData((VelocityEvaluation)7, 1f, 1f, true)]
    public void A_component_is_compared_with_its_sign(VelocityEvaluation change, float recorded, float current, bool fires)
    {
        var body = Body("Mover", new Vector3(recorded, 0, 0));
        trigger.changeType = change;
        Only(true, false, false);
        Listen(body.GameObject);

        body.Velocity = new Vector3(current, 0, 0);
        trigger.CheckVelocities();

        Assert.Equal(fires ? new[] { "ON[Mover]" } : Array.Empty<string>(), journal.Lines);
    }

    [Fact]
    public void Every_enabled_component_must_change_and_none_enabled_fires_every_step_for_every_body()
    {
        var body = Body("Mover", new Vector3(1, 1, 1));
        var flat = Body2D("Flat", new Vector2(1, 1));
        Listen(body.GameObject, flat.GameObject);
        // x and y rise from 1 to 2 but z stays 1. Nothing fires, so z is enabled by default and
        // one failing component is enough to block a body.
        body.Velocity = new Vector3(2, 2, 1);
        trigger.CheckVelocities();
        Assert.Empty(journal.Fires);

        Only(true, true, false);
        // The record is still (1,1,1), as a check does not replace it, so the same velocity now
        // passes on x and y. The journal line names both targets because a fire passes the whole
        // target list, not just the body that changed.
        trigger.CheckVelocities();
        // The 2D body has not changed: it does not fire.
        Assert.Equal(new[] { "ON[Mover,Flat]" }, journal.Lines);

        Only(false, false, false);
        journal.Fires.Clear();
        trigger.CheckVelocities();
        trigger.CheckVelocities();
        // Two bodies times two checks: with no component enabled, nothing can fail.
        Assert.Equal(4, journal.Fires.Count);
        Assert.All(journal.Fires, f => Assert.Same(trigger.targets, f.Targets));
    }

    [Fact]
    public void The_first_body_whose_change_does_not_hold_ends_the_check_of_the_step()
    {
        var still = Body("Still", Vector3.Zero);
        var quick = Body("Quick", Vector3.Zero);
        var flat = Body2D("Flat", Vector2.Zero);
        // The order matters: Quick has to come before Still to be reached at all.
        Listen(quick.GameObject, still.GameObject, flat.GameObject);
        quick.Velocity = new Vector3(1, 1, 1);
        flat.Velocity = new Vector2(1, 1);

        trigger.CheckVelocities();

        // Quick fires; Still does not, so Flat is not looked at although its change holds.
        Assert.Single(journal.Fires);
        Assert.Equal(new[] { "Quick", "Still", "Flat" }, journal.Fires[0].Names);
    }

    [Fact]
    public void A_2D_body_is_never_compared_on_z_and_objects_without_a_body_are_passed_over()
    {
        var flat = Body2D("Flat", new Vector2(0, 0));
        var bare = new GameObject("Bare");
        // Bare has no body and Flat is given twice, yet the target list ends up holding Flat once.
        Listen(bare, flat.GameObject, flat.GameObject);
        Assert.Equal(new[] { flat.GameObject }, trigger.targets);
        Assert.Empty(trigger.originalTargets!);
        // The 2D velocity is recorded as a Vector3 with z = 0, in a dictionary separate from that
        // of the 3D bodies.
        Assert.Equal(Vector3.Zero, trigger.originalTargets2d![flat]);

        // x and y rise from 0. z is enabled but could not rise for a 2D body, so comparing it
        // would block this fire.
        flat.Velocity = new Vector2(3, 4);
        trigger.CheckVelocities();
        Assert.Equal(new[] { "ON[Flat]" }, journal.Lines);
    }

    [Fact]
    public void A_falling_body_slows_along_y_at_every_physics_step_until_listening_stops()
    {
        var go = new GameObject("Faller");
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>();
        trigger.changeType = VelocityEvaluation.Decelerate;
        Only(false, true, false);
        // Listening begins while the body is at rest, so the recorded y is 0 and any negative
        // velocity counts as a decrease.
        var listening = Listen(go);

        var counter = go.AddComponent<StepCounter>();

        EngineLoop.Step(0.1f);
        var steps = journal.Fires.Count;
        // The 0.1 s step must contain at least two physics steps with a falling body, or the
        // equality below would prove little. The message lists the velocities seen.
        Assert.True(counter.seen.Count(v => v < 0f) >= 2, string.Join(",", counter.seen));
        // Once per step in which the body falls faster than when listening began.
        Assert.Equal(counter.seen.Count(v => v < 0f), steps);
        Assert.All(journal.Fires, f => Assert.True(f.State));

        trigger.StopListening();
        EngineLoop.Step(0.1f);
        Assert.Equal(steps, journal.Fires.Count);
        // Stopping drops the subscriptions but keeps the recorded velocities, and the Deferred
        // from StartListening still holds the result of a fire.
        Assert.Empty(trigger.subscriptions!);
        Assert.Single(trigger.originalTargets!);
        Assert.True(Assert.IsType<TriggerResults>(listening.result).state);
    }

    [Fact]
    public void A_destroyed_body_is_no_longer_watched_and_a_fire_once_trigger_stops_at_the_first_body()
    {
        var gone = Body("Gone", Vector3.Zero);
        var a = Body("A", Vector3.Zero);
        var b = Body("B", Vector3.Zero);
        // With no component enabled every remaining body would fire, so a single fire shows both
        // effects: Gone is skipped, and fireOnce stops the loop at A before B is reached.
        Only(false, false, false);
        trigger.fireOnce = true;
        Listen(gone.GameObject, a.GameObject, b.GameObject);
        EngineObject.Destroy(gone.GameObject);

        trigger.CheckVelocities();

        Assert.Single(journal.Fires);
        Assert.False(trigger.IsListening);
    }

    [Fact]
    public void Fields_a_scene_left_empty_watch_nothing_or_compare_nothing()
    {
        trigger.target = null!;
        Listen();
        Assert.Empty(trigger.targets!);
        trigger.StopListening();

        var body = Body("Mover", Vector3.Zero);
        trigger.target = new VUKTarget(VUKTargetType.Targeted);
        // Null components act like disabled ones: the body has not changed and still fires.
        trigger.x = trigger.y = trigger.z = null!;
        Listen(body.GameObject);
        trigger.CheckVelocities();
        Assert.Equal(new[] { "ON[Mover]" }, journal.Lines);
    }

    [Fact]
    public void Validation_warns_about_a_target_of_type_none()
    {
        // The fixture's Targeted target passes validation, so the single warning below comes from
        // the None target alone.
        Assert.Empty(trigger.Validate());
        trigger.target = new VUKTarget(VUKTargetType.None);
        var warning = Assert.Single(trigger.Validate());
        Assert.Equal(("target", "No target is specified, nothing will happen."), (warning.name, warning.message));
    }
}
