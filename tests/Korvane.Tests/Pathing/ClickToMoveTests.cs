/*
 * Drives a PathingController through events fired on a state machine and checks the player's
 * destination, speed, position and animator, together with the events announced in return. The
 * constructor builds the scene and subscribes to the announcements, which collect in one list as
 * name and data, such as "Walking 1". A test then calls Controller to configure and start the
 * controller, and Walk to place the pointer and fire a walk input. Controller has to come first,
 * because the inputs are heard only while it is running.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.UI;
using Korvane.VUK;

namespace Korvane.Tests.Pathing;

/// <summary>
/// The click-to-move controller over a 4 × 4 floor seen from straight above on an 800 × 600 screen, with a
/// 40-pixel widget in the middle of the screen; the player is a straight-line agent so destinations show at once.
/// </summary>
public sealed class ClickToMoveTests : PathingFixture
{
    /// <summary>
    /// The widget covers x 380 to 420 and y 280 to 320, so the first point is inside it and the
    /// second is 30 pixels past its edge. At about 0.96 units per 50 pixels, the third lands near x
    /// = 6.9, far beyond the floor's edge at 2.
    /// </summary>
    private static readonly Vector2 OverWidget = new(400, 300);
    private static readonly Vector2 OverFloor = new(450, 300);
    private static readonly Vector2 OverNothing = new(760, 300);

    private readonly StateMachine machine;
    private readonly StraightLinePathingManager player;
    private readonly List<string> fired = new();

    public ClickToMoveTests()
    {
        var canvas = WidgetFixture.Screen();
        WidgetFixture.Widget<Image>("Button", canvas, 380, 280, 40, 40);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        camera.AddComponent<Camera>();
        var floor = new GameObject("Floor");
        // Half the height of 0.2 above a centre at -0.1 puts the floor's top at y = 0, so ray hits
        // have no height and compare directly with the expected points.
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
        var body = new GameObject("Hero") { Tag = "Player" };
        player = body.AddComponent<StraightLinePathingManager>();
        machine = new GameObject("Click To Move").AddComponent<StateMachine>();
        // The test listens on the same machine that carries the inputs, so the list shows
        // announcements in the order they were fired.
        foreach (var name in new[] { "Walking", "Strafing", "Stopped" }) machine.Subscribe(name, e => fired.Add(name + " " + e.data));
        EngineLoop.Step();
    }

    /// <summary>
    /// The configure callback runs before Run, so the settings are in place when the controller
    /// starts. The context names the machine's object, which is how the controller comes to hear
    /// events fired there.
    /// </summary>
    private PathingController Controller(Action<PathingController>? configure = null)
    {
        var controller = new GameObject("Controller").AddComponent<PathingController>();
        configure?.Invoke(controller);
        controller.Run(new VUKContext(machine.GameObject));
        return controller;
    }

    private void Walk(Vector2 pointer, object? data = null)
    {
        // A frame runs between moving the pointer and firing the event, so the input is handled
        // with the new position already in effect.
        Input.Manual.PointerPosition = pointer;
        EngineLoop.Step();
        machine.FireEvent("OnWalk", data ?? 1f);
    }

    /// <summary>
    /// The two failing rows are NotOverUI on the widget and OnlyOverUI off it; there the input is
    /// dropped whole, with neither a move nor an announcement.
    /// </summary>
    [Theory]
    [InlineData(MouseUIInteractionType.Any, false, true, true)]
    [InlineData(MouseUIInteractionType.Any, true, true, true)]
    [InlineData(MouseUIInteractionType.NotOverUI, false, true, true)]
    [InlineData(MouseUIInteractionType.NotOverUI, true, false, false)]
    [InlineData(MouseUIInteractionType.OnlyOverUI, false, false, false)]
    [InlineData(MouseUIInteractionType.OnlyOverUI, true, true, true)]
    public void A_walk_input_sends_the_player_where_the_pointer_ray_hits_unless_the_pointer_test_fails(
        MouseUIInteractionType ui, bool overWidget, bool moves, bool announces)
    {
        Controller(c => c.uiInteractionType = ui);
        // No click in this scene can produce this point, so an untouched destination cannot be
        // mistaken for a move to the origin.
        var before = new Vector3(9, 9, 9);
        player.destination = before;

        Walk(overWidget ? OverWidget : OverFloor);

        // The widget sits at the screen centre, straight above the origin, and does not stop the
        // ray. The floor point is 50 pixels to the right, about 0.96 units at a camera height of
        // 10.
        var expected = overWidget ? Vector3.Zero : new Vector3(0.96f, 0, 0);
        Assert.Equal(moves, player.Destination != before);
        if (moves) Assert.True(Vector3.Distance(player.Destination, expected) < 0.1f, "went to " + player.Destination);
        Assert.Equal(announces ? ["Walking 1"] : Array.Empty<string>(), fired);
    }

    [Fact]
    public void A_ray_that_hits_nothing_leaves_the_destination_but_still_announces_walking()
    {
        Controller();
        // A destination other than zero shows that a miss keeps the old value instead of clearing
        // it.
        player.Destination = new Vector3(1, 0, 1);

        Walk(OverNothing);

        Assert.Equal(new Vector3(1, 0, 1), player.Destination);
        Assert.Equal(["Walking 1"], fired);
    }

    [Fact]
    public void Without_a_main_camera_a_walk_warns_once_casts_nothing_and_still_announces_walking()
    {
        Controller();
        // The camera goes after the controller has started, so its absence is met during the
        // walks. Two walks then give one warning but two announcements.
        EngineObject.Destroy(GameObject.Find("Main Camera"));
        EngineLoop.Step();
        using var log = EngineLog.Capture();

        Walk(OverFloor);
        Walk(OverFloor);

        Assert.Single(log.Warnings);
        Assert.Equal(Vector3.Zero, player.Destination);
        Assert.Equal(["Walking 1", "Walking 1"], fired);
    }

    [Fact]
    public void Event_data_that_is_not_a_number_is_ignored()
    {
        Controller();

        // The context is not null, so Walk passes it on instead of its default of 1. The pointer
        // is over the floor, so only the data can be what stops the move.
        Walk(OverFloor, new VUKContext());
        machine.FireEvent("OnRun", "fast");

        Assert.Empty(fired);
        Assert.Equal(Vector3.Zero, player.Destination);
    }

    [Fact]
    public void Run_switches_speeds_strafe_moves_once_per_event_and_turn_is_in_degrees()
    {
        var controller = Controller();
        Assert.Equal(1f, player.Speed);

        machine.FireEvent("OnRun", 1f);
        Assert.Equal(2f, player.Speed);
        machine.FireEvent("OnRun", 0f);
        Assert.Equal(1f, player.Speed);
        // No frame runs before the checks, so both changes are made while the event is handled.
        // Strafing comes first, while the player still faces forward, which puts the step along x.
        machine.FireEvent("OnStrafe", 1f);
        machine.FireEvent("OnTurn", 90f);

        Assert.Equal(new Vector3(1, 0, 0), player.Transform.Position);
        Assert.Equal(90f, player.Transform.EulerAngles.Y, 2);
        Assert.Equal(["Strafing 1"], fired);
        // Stop ends the listening: the run input that gave speed 2 above now leaves it at 1.
        controller.Stop();
        machine.FireEvent("OnRun", 1f);
        Assert.Equal(1f, player.Speed);
    }

    /// <summary>
    /// The last row is a double, so the check is shown to cover both floating-point types. Nothing
    /// is announced either, as the amount is rejected before the strafe is reported.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Strafe_and_turn_by_a_number_that_is_not_finite_leave_the_player_as_it_was(object amount)
    {
        Controller();
        machine.FireEvent("OnStrafe", amount);
        machine.FireEvent("OnTurn", amount);

        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.Empty(fired);
    }

    /// <summary>
    /// Builds the smallest usable animator: one layer with a default state, and one parameter whose
    /// type decides how the walking value is written. The parameter name must match the one the
    /// tests give the controller.
    /// </summary>
    private static Animator Animated(GameObject body, AnimatorControllerParameterType type)
    {
        var controller = new AnimatorController { Name = "walker" };
        controller.Parameters.Add(new AnimatorControllerParameter("walk", type));
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("Idle", "Base");
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(-2.7f, -2)]
    public void An_integer_walking_parameter_truncates_toward_zero(float number, int expected)
    {
        var animator = Animated(player.GameObject, AnimatorControllerParameterType.Int);
        Controller(c =>
        {
            c.animationTarget = new VUKTarget(VUKTargetType.Player);
            c.walkingParameterName.value = "walk";
        });

        // The announcement itself is fired here, not the input, so the animator is shown to follow
        // "Walking" directly. Rounding would give 3 for 2.7, and flooring would give -3 for -2.7.
        machine.FireEvent("Walking", number);

        Assert.Equal(expected, animator.GetInteger("walk"));
    }

    [Fact]
    public void Stopped_is_announced_once_after_the_agent_comes_to_rest_and_again_only_after_the_next_walk()
    {
        Animated(player.GameObject, AnimatorControllerParameterType.Float);
        Controller(c =>
        {
            c.animationTarget = new VUKTarget(VUKTargetType.Player);
            c.walkingParameterName.value = "walk";
        });
        // An agent that has not yet walked is at rest too, so these frames prove that rest alone
        // announces nothing.
        EngineLoop.RunFrames(3);
        Assert.Empty(fired);

        // Walking at empty space sets no destination, so the agent is soon at rest. Three frames
        // leave room for a repeated "Stopped", yet the list holds one per walk.
        Walk(OverNothing);
        EngineLoop.RunFrames(3);
        Walk(OverNothing);
        EngineLoop.RunFrames(3);

        Assert.Equal(["Walking 1", "Stopped 0", "Walking 1", "Stopped 0"], fired);
    }

    [Fact]
    public void Without_a_player_the_controller_warns_once_and_idles()
    {
        EngineObject.Destroy(player.GameObject);
        EngineLoop.Step();
        using var log = EngineLog.Capture();

        // The second Run shows that the warning is not repeated on a restart. The controller still
        // counts as running, but holds no subscriptions.
        var controller = Controller();
        controller.Stop();
        controller.Run(new VUKContext(machine.GameObject));

        Assert.Single(log.Warnings);
        Assert.True(controller.IsRunning);
        Assert.Empty(controller.subscriptions);
    }

    [Fact]
    public void Validation_warns_about_zero_speeds()
    {
        var controller = new GameObject("Root").AddComponent<PathingController>();
        controller.walkSpeed.value = 0f;
        controller.runSpeed.value = 0f;

        var messages = controller.Validate().Select(r => (r.name, r.message)).ToList();

        Assert.Contains(("walkSpeed", "Walk speed is set to zero, player will not be able to move while walking."), messages);
        Assert.Contains(("runSpeed", "Run speed is set to zero, player will not be able to move while running."), messages);
    }
}
