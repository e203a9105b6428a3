/*
 * Drives the player controllers through events: each test fires them at a state machine or calls
 * the controller directly, mostly steps the engine by hand, then reads positions, velocities,
 * animator parameters or warnings. The constructor resets the static engine and builds the player
 * and its machine, and xUnit runs it anew for each test. Its two subscriptions collect the reports
 * that controllers fire back on that machine. A typical test lays a floor, places the player, runs
 * a controller, sends events, steps frames and then asserts. The force-driven controllers get a
 * rigid body instead of a floor.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Movement;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Movement;

/// <summary>The player controllers under movement events, over real floors.</summary>
public sealed class PlayerControllerTests
{
    /// <summary>
    /// Sixty of these steps make one second, so the distance covered in 60 frames equals the speed
    /// in units per second.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameObject player;
    private readonly StateMachine machine;
    /// <summary>
    /// Filled in firing order by the constructor's subscriptions, so reports[^1] is the latest one.
    /// </summary>
    private readonly List<(string Name, float Value)> reports = new();

    public PlayerControllerTests()
    {
        EngineLoop.Reset();
        player = new GameObject("Player") { Tag = "Player" };
        machine = player.AddComponent<StateMachine>();
        machine.Subscribe("Walking", e => reports.Add(("Walking", (float)e.data!)));
        machine.Subscribe("Strafing", e => reports.Add(("Strafing", (float)e.data!)));
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its top face at y = 0.
    /// </summary>
    private static void Floor3D()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    private static void Floor2D(float top = 0f)
    {
        var floor = new GameObject("Floor2D");
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(200, 1);
    }

    /// <summary>A controller on a child of the player, run with the player as owner.</summary>
    private T Controller<T>(Action<T>? configure = null) where T : PlayerControllerBase
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.SetParent(player.Transform, false);
        var controller = go.AddComponent<T>();
        // Settings go in before Run, because Run already resolves the player and adds components
        // to it.
        configure?.Invoke(controller);
        controller.Run(new VUKContext(player));
        return controller;
    }

    private void Send(string name, float value) => machine.FireEvent(name, value);

    private static void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step(Frame);
    }

    [Fact]
    public void A_state_machine_above_the_controller_decides_the_player_whatever_player_names()
    {
        var other = new GameObject("Other");
        // The named object exists, so a lookup by name would succeed; the state machine on the
        // parent has to win over it.
        var controller = Controller<PlayerController3D>(c => c.player = new VUKTarget(VUKTargetType.Named, "Other"));
        Assert.Same(player, controller.playerObject);
        Assert.NotNull(player.GetComponent<CharacterController>());
        Assert.Null(other.GetComponent<CharacterController>());
    }

    [Theory]
    [InlineData("Player", "Hero", "Hero")]   // by tag first
    [InlineData("Untagged", "Player", "Player")] // then by name
    public void Without_a_state_machine_above_the_player_is_found_by_tag_then_by_name(string tag, string name, string found)
    {
        var hero = new GameObject(name) { Tag = tag };
        // The fixture player would match both lookups itself, so its tag and name are changed.
        // That leaves the new object as the match, by its tag in the first row and by its name in
        // the second.
        player.Tag = "Untagged";
        player.Name = "Owner";
        var free = new GameObject("Free Controller").AddComponent<PlayerController3D>();
        free.player = new VUKTarget(VUKTargetType.None);
        free.Run(new VUKContext(player));
        Assert.Equal(found, free.playerObject!.Name);
        Assert.Same(hero, free.playerObject);
    }

    [Fact]
    public void The_3D_controller_walks_strafes_runs_and_turns_per_event()
    {
        Floor3D();
        player.Transform.Position = new Vector3(0, 0.05f, 0);
        var controller = Controller<PlayerController3D>(c => c.turnSpeed = new FloatValue(90f));
        // The component is there only after the run, so it is adjusted here. Raising its centre by
        // 1 lets the player's origin rest near floor level, as the Y range below expects.
        player.GetComponent<CharacterController>()!.Center = new Vector3(0, 1, 0);
        Frames(5);
        var start = player.Transform.Position;
        Send("OnWalk", 1f);
        Frames(60);
        Assert.InRange(player.Transform.Position.Z - start.Z, 0.9f, 1.1f);
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.1f); // the sink holds it on the floor

        Send("OnRun", 0.5f); // any number but 0 runs
        var before = player.Transform.Position.Z;
        Frames(60);
        Assert.InRange(player.Transform.Position.Z - before, 1.8f, 2.2f);
        Assert.Equal(2f, controller.currentSpeed);

        Send("OnWalk", 0f);
        // With running still on, the strafe would cover about 1 unit in 30 frames instead of 0.5.
        Send("OnRun", 0f);
        Send("OnStrafe", 1f);
        before = player.Transform.Position.X;
        Frames(30);
        Assert.InRange(player.Transform.Position.X - before, 0.4f, 0.6f);

        // No frame is stepped here: an event turns the player at once by input × turnSpeed, so 1 ×
        // 90 twice gives 180.
        Send("OnTurn", 1f);
        Send("OnTurn", 1f);
        Assert.Equal(180f, MathUtil.ToEuler(player.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void Walking_and_strafing_report_the_velocity_of_the_previous_step_in_the_players_frame()
    {
        Floor3D();
        player.Transform.Position = new Vector3(0, 0.05f, 0);
        player.Transform.Rotation = MathUtil.FromEuler(0, 90, 0); // forward is world +x
        Controller<PlayerController3D>();
        Send("OnWalk", 1f);
        Assert.Equal(("Walking", 0f), reports[^1]); // nothing moved yet
        Frames(1);
        // The report is not the 0.5 being sent but 1, the speed of the frame just stepped. That
        // motion ran along world x, so it counts as walking only once it is turned into the
        // player's frame.
        Send("OnWalk", 0.5f);
        Assert.Equal(1f, reports[^1].Value, 3);
        Send("OnStrafe", 0f);
        // Rounding removes the small residue of the 90 degree rotation, because the tuple
        // comparison is exact.
        Assert.Equal(("Strafing", 0f), (reports[^1].Name, MathF.Round(reports[^1].Value, 3)));
    }

    /// <summary>
    /// The parameter's type decides how the event's float is stored: unchanged for Float, non-zero
    /// as true for Bool, and cut to a whole number for Int, so 2.7 becomes 2.
    /// </summary>
    [Fact]
    public void Walking_and_strafing_drive_the_animation_parameters_by_their_kind_and_jumping_and_grounded_too()
    {
        Floor3D();
        player.Transform.Position = new Vector3(0, 0.05f, 0);
        var actor = new GameObject("Actor").AddComponent<Animator>();
        actor.RuntimeAnimatorController = AnimatorController.Parse("""
            { "parameters": [ { "name": "Speed", "type": "Float" }, { "name": "Side", "type": "Bool" },
                              { "name": "InAir", "type": "Int" }, { "name": "OnGround", "type": "Bool" } ],
              "layers": [ { "states": [ { "name": "S" } ] } ] }
            """);
        Controller<PlayerController3D>(c =>
        {
            c.animationTarget = new VUKTarget(VUKTargetType.Named, "Actor");
            c.walkingParameterName = new StringValue("Speed");
            c.strafingParameterName = new StringValue("Side");
        });
        player.GetComponent<CharacterController>()!.Center = new Vector3(0, 1, 0);
        Send("OnWalk", 1f);
        Frames(2);
        Send("OnWalk", 1f); // reports the last step's speed along the walk axis
        Assert.Equal(1f, actor.GetFloat("Speed"), 3);
        Send("Strafing", 0.25f);
        Assert.True(actor.GetBool("Side"));
        Send("Strafing", 0f);
        Assert.False(actor.GetBool("Side"));

        var go = new GameObject("Jump");
        go.Transform.SetParent(player.Transform, false);
        var jump = go.AddComponent<JumpController>();
        jump.animationTarget = new VUKTarget(VUKTargetType.Named, "Actor");
        jump.jumpingParameterName = new StringValue("InAir");
        jump.groundedParameterName = new StringValue("OnGround");
        jump.Run(new VUKContext(player));
        Send("Jumping", 2.7f);
        Assert.Equal(2, actor.GetInteger("InAir"));
        Send("Grounded", 1f);
        Assert.True(actor.GetBool("OnGround"));
        Send("Grounded", 0f);
        Assert.False(actor.GetBool("OnGround"));
    }

    [Fact]
    public void Without_a_state_machine_on_the_owner_the_controller_warns_once_and_moves_nothing()
    {
        var owner = new GameObject("Bare Owner");
        var controller = new GameObject("Walker").AddComponent<PlayerController3D>();
        using var log = EngineLog.Capture();
        controller.Run(new VUKContext(owner));
        controller.Stop();
        // Stop must not make the controller forget that it has warned: the single warning asserted
        // below is counted over both runs.
        controller.Run(new VUKContext(owner));
        Frames(3);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("Walker", warning.Message);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.True(controller.Stop());
    }

    [Fact]
    public void The_2D_collider_mode_holds_the_player_its_height_over_the_ground_and_tells_the_grounding()
    {
        Floor2D(top: 0f);
        // Starts 0.2 below the height it should end at, so a Y near 1 shows that the player was
        // lifted and not just left in place.
        player.Transform.Position = new Vector3(0, 0.8f, 0);
        var controller = Controller<PlayerController2D>(c =>
        {
            c.use2DColliders = true;
            c.controlMode = ControllerMode2D.SideScrollMode;
        });
        var grounded = player.GetComponent<PlayerGrounded>()!;
        Assert.NotNull(player.GetComponent<Rigidbody2D>());
        Assert.Equal(WalkAxisType.X, controller.WalkAxis);
        Send("OnWalk", 1f);
        Frames(60);
        Assert.InRange(player.Transform.Position.Y, 0.99f, 1.01f);
        Assert.InRange(player.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(grounded.Grounded);
        Assert.InRange(controller.currentVelocity.X, 0.9f, 1.1f); // the step's displacement per second

        player.Transform.Position = new Vector3(0, 5f, 0); // far above: the ray finds nothing
        Frames(2);
        Assert.False(grounded.Grounded);
    }

    /// <summary>
    /// The sum tells the cases apart: turning by events alone would end at 20, and treating the
    /// repeated 1 as a change would end at 40.
    /// </summary>
    [Fact]
    public void Top_down_2D_turns_once_per_event_and_once_more_after_each_change()
    {
        player.Transform.Position = new Vector3(0, 50, 0);
        Controller<PlayerController2D>(c => c.turnSpeed = new FloatValue(10f));
        Send("OnTurn", 1f); // 10 by the event
        Frames(2);          // 10 more in the first step after the change
        Send("OnTurn", 1f); // 10 by the event, no change
        Frames(2);
        Assert.Equal(30f, MathUtil.ToEuler(player.Transform.Rotation).Y, 1);
    }

    [Fact]
    public void The_stop_report_fires_walking_0_once_when_the_walking_component_comes_to_rest()
    {
        Floor3D();
        player.Transform.Position = new Vector3(0, 0.05f, 0);
        Controller<PlayerController2D>();
        player.GetComponent<CharacterController>()!.Center = new Vector3(0, 1, 0);
        Send("OnWalk", 1f);
        Frames(30);
        Send("OnWalk", 0f);
        // OnWalk reports a velocity itself when fired, so those entries are dropped and what
        // remains comes from the frames that follow.
        reports.Clear();
        Frames(30);
        // One entry in 30 frames means the report marks the moment of coming to rest and is not
        // repeated while standing. A Strafing entry would fail this too.
        Assert.Equal(new[] { ("Walking", 0f) }, reports);
    }

    /// <summary>
    /// Gives the force tests round numbers: acceleration 10 over a 0.02 s step adds 0.2 of speed on
    /// the ground, and half of that in the air through jumpControl. The speed cap is the walkSpeed
    /// of 5.
    /// </summary>
    private PlayerControllerPhysics3D Pusher(Rigidbody body, bool grounded = true, float stopDistance = 0.5f)
    {
        var ground = player.AddComponent<PlayerGrounded>();
        ground.onGround = grounded;
        return Controller<PlayerControllerPhysics3D>(c =>
        {
            c.acceleration = new FloatValue(10f);
            c.walkSpeed = new FloatValue(5f);
            c.stopDistance = stopDistance;
            c.jumpControl = 0.5f;
        });
    }

    /// <summary>
    /// Gravity is off, so it cannot add to the velocity changes being measured. Call this before
    /// Pusher, so the body is there when the controller runs.
    /// </summary>
    private Rigidbody Body(Vector3 velocity)
    {
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        player.Transform.Position = new Vector3(0, 50, 0);
        return body;
    }

    [Theory]
    [InlineData(0.1f, false)]   // exactly 0.1 counts as input: no damping
    [InlineData(0.05f, true)]
    public void Damping_applies_only_below_a_tenth_of_input(float input, bool damped)
    {
        var body = Body(new Vector3(2, 0, 0));
        var controller = Pusher(body);
        // Without acceleration the strafe input adds no speed, which leaves damping alone to act
        // on X: 2 × 0.5 = 1 when damped, 2 when not.
        controller.acceleration = new FloatValue(0f);
        Send("OnStrafe", input);
        EngineLoop.Step(0.02f);
        Assert.Equal(damped ? 1f : 2f, body.Velocity.X, 2);
    }

    [Fact]
    public void A_body_at_the_speed_cap_counting_its_vertical_speed_gets_no_force()
    {
        var body = Body(new Vector3(0, -5, 0)); // falling at walk speed
        Pusher(body);
        Send("OnWalk", 1f);
        EngineLoop.Step(0.02f);
        // The cap looks at the whole velocity: falling at 5 already equals the walk speed, so the
        // push is withheld although nothing moves forward.
        Assert.Equal(0f, body.Velocity.Z, 3);
        body.Velocity = new Vector3(0, -4, 0);
        EngineLoop.Step(0.02f);
        Assert.Equal(0.2f, body.Velocity.Z, 2); // 10 per second² for one step
    }

    [Fact]
    public void In_the_air_the_push_keeps_the_jump_control_share_and_the_stop_uses_its_complement()
    {
        var body = Body(Vector3.Zero);
        var controller = Pusher(body, grounded: false);
        Send("OnWalk", 1f);
        EngineLoop.Step(0.02f);
        Assert.Equal(0.1f, body.Velocity.Z, 2);
        // In the air the stop factor is 1 - jumpControl, here 0.5, so releasing the input below
        // takes the speed from 0.1 to 0.05 in one step.
        Assert.Equal(0.5f, controller.stopAmount);
        Send("OnWalk", 0f);
        EngineLoop.Step(0.02f);
        Assert.Equal(0.05f, body.Velocity.Z, 2);
    }

    [Fact]
    public void The_physics_3D_controller_without_a_body_warns_once_and_keeps_looking()
    {
        player.Transform.Position = new Vector3(0, 50, 0);
        using var log = EngineLog.Capture();
        var controller = Controller<PlayerControllerPhysics3D>(c => c.acceleration = new FloatValue(10f));
        Send("OnWalk", 1f);
        Frames(5);
        Assert.Single(log.Warnings);
        // Added while the controller is already running and has warned; it is picked up without a
        // new run, and the walk input sent earlier still pushes it.
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        Frames(5);
        Assert.True(body.Velocity.Z > 0f);
        Assert.Same(body, controller.rb);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void The_physics_2D_controller_pushes_a_2D_body_in_side_scroll_and_stores_input_without_one()
    {
        var body = player.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = 1f;
        player.Transform.Position = new Vector3(0, 50, 0);
        var controller = Controller<PlayerControllerPhysics2D>(c =>
        {
            c.controlMode = ControllerMode2D.SideScrollMode;
            c.acceleration = new FloatValue(10f);
        });
        Send("OnWalk", 1f);
        EngineLoop.Step(0.02f);
        // One step is not enough: currentVelocity is sampled before the push is applied, so after
        // the first step it would still show a body at rest.
        EngineLoop.Step(0.02f);
        Assert.True(body.Velocity.X > 0.1f);
        Assert.InRange(controller.currentVelocity.X, 0.1f, body.Velocity.X); // read before the step that applies the push

        // A second owner with its own state machine but no body, so the event fired on it reaches
        // the idle controller and not the first one.
        var bare = new GameObject("Bare");
        bare.AddComponent<StateMachine>();
        var idle = new GameObject("Idle Pusher").AddComponent<PlayerControllerPhysics2D>();
        idle.Transform.SetParent(bare.Transform, false);
        idle.Run(new VUKContext(bare));
        bare.GetComponent<StateMachine>()!.FireEvent("OnWalk", 1f);
        EngineLoop.Step(0.02f);
        Assert.Equal(1f, idle.walkInput);
        Assert.Equal(Vector3.Zero, idle.currentVelocity);
    }

    /// <summary>
    /// The controller is never run, so validation works from its configured fields. The comparison
    /// is ordered, and unnamed results or those of other types are filtered out.
    /// </summary>
    [Fact]
    public void Validation_warns_about_zero_speeds_and_acceleration()
    {
        var controller = new GameObject("C").AddComponent<PlayerControllerPhysics2D>();
        controller.walkSpeed = new FloatValue(0f);
        controller.runSpeed = new FloatValue(0f);
        controller.acceleration = new FloatValue(0f);
        Assert.Equal(new[]
        {
            "walkSpeed: Walk speed is set to zero, player will not be able to move while walking.",
            "runSpeed: Run speed is set to zero, player will not be able to move while running.",
            "acceleration: acceleration is set to zero, player will not be able to move.",
        }, controller.Validate().Where(r => r.type == ValidationResultType.Warning && r.name != "").Select(r => r.name + ": " + r.message));
    }
}
