/*
 * Runs the pathing actions against real agents and the real service. Each test builds an action
 * with Action, points it at named or tagged objects, runs it with the shared context and steps the
 * engine. Results are read from the Store object's variables, from the agents, or from the log.
 * The tests also fix when an action counts as finished, since some stop by themselves and others
 * run until Stop is called.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Pathing;

/// <summary>The pathing actions with the path service, stepped frame by frame at a quarter of a second.</summary>
public sealed class PathingActionTests : PathingFixture
{
    /// <summary>
    /// A quarter is exact in binary, so distances summed over frames carry no rounding error from
    /// the step.
    /// </summary>
    private const float Quarter = 0.25f;
    private readonly ValueHolder store;
    private readonly VUKContext context;

    public PathingActionTests()
    {
        store = new GameObject("Store").AddComponent<ValueHolder>();
        context = new VUKContext(store.GameObject);
    }

    /// <summary>
    /// With no target the offset alone gives the point, so a test can name a fixed place without
    /// making an object for it.
    /// </summary>
    private static VUKTargetPosition Pos(Vector3 at) =>
        new(VUKTargetType.None) { useOffset = true, offset = new Vector3Value { value = at } };

    /// <summary>
    /// Each read builds a new reference to the same variable, so actions share the stored list but
    /// not the reference object.
    /// </summary>
    private ValueReference Path => new() { target = new VUKTarget(VUKTargetType.Named, "Store"), referenceName = "path" };

    /// <summary>
    /// Null if the variable is missing or holds something other than a list of points.
    /// </summary>
    private List<Vector3>? Stored => (store["path"] as IVUKValue<List<Vector3>>)?.GetValue(context);

    /// <summary>
    /// The action sits on a child named after its type, below a runner object. Log messages quote
    /// that child's name, which is why a warning can read "CalculatePathAction on
    /// 'CalculatePathAction'".
    /// </summary>
    private static T Action<T>() where T : VUKAction
    {
        var runner = new GameObject("Runner");
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(runner.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// A, B and C form a chain, so the way from A to C leads through B. The step registers them;
    /// without it the service knows no such group.
    /// </summary>
    private void Triangle()
    {
        Link(Post("A", At(0, 0)), Post("B", At(0, 2)), Post("C", At(2, 2)));
        EngineLoop.Step(Quarter);
    }

    /// <summary>
    /// The numbers are pairs of x and y. The path A, B, C is stored as (2, 2), (0, 2), (0, 0).
    /// Without clear it goes behind the (9, 9) already there, and with clear it replaces it.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { 2f, 2f, 0f, 2f, 0f, 0f })]
    [InlineData(false, false, new[] { 2f, 2f, 0f, 2f, 0f, 0f })]
    [InlineData(false, true, new[] { 9f, 9f, 2f, 2f, 0f, 2f, 0f, 0f })]
    [InlineData(true, true, new[] { 2f, 2f, 0f, 2f, 0f, 0f })]
    public void A_waypoint_path_is_stored_from_its_last_point_back_to_its_origin(bool clear, bool existing, float[] expected)
    {
        Triangle();
        if (existing) store["path"] = new Vector3ListValue { value = [At(9, 9)] };
        var calculate = Action<CalculateWaypointPathAction>();
        (calculate.start, calculate.end, calculate.storeIn, calculate.clear.value) = (Pos(At(0, 0)), Pos(At(2, 2)), Path, clear);

        calculate.Run(context);

        Assert.Equal(expected.Chunk(2).Select(p => At(p[0], p[1])), Stored!);
        // This action keeps running after it has stored its path, unlike CalculatePathAction in
        // the next test.
        Assert.True(calculate.IsRunning);
    }

    /// <summary>
    /// Both actions write to one variable. With clear the second run throws away what the first
    /// stored and leaves (5, 5); without it the list grows to (9, 9), (4, 4), (5, 5).
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 5f, 5f })]
    [InlineData(false, new[] { 9f, 9f, 4f, 4f, 5f, 5f })]
    public void A_straight_line_path_stores_its_end_alone_and_with_clear_only_the_last_path_is_kept(bool clear, float[] expected)
    {
        Service.defaultPathingType = PathingType.StraightLine;
        store["path"] = new Vector3ListValue { value = [At(9, 9)] };
        var calculate = Action<CalculatePathAction>();
        var ends = new GameObject("Ends");
        calculate.start = Pos(At(0, 0));
        calculate.end = Pos(At(4, 4));
        calculate.storeIn = Path;
        calculate.clear.value = clear;
        var second = Action<CalculatePathAction>();
        (second.start, second.end, second.storeIn, second.clear.value) = (Pos(At(0, 0)), Pos(At(5, 5)), Path, clear);

        calculate.Run(context);
        second.Run(context);

        Assert.Equal(expected.Chunk(2).Select(p => At(p[0], p[1])), Stored!);
        Assert.False(calculate.IsRunning);
    }

    /// <summary>
    /// A variable that doesn't exist yet is created as a list. One that holds text is left alone,
    /// and running the action twice must still give a single warning.
    /// </summary>
    [Fact]
    public void A_variable_that_holds_no_list_gets_a_new_one_and_one_that_names_nothing_warns_once()
    {
        Service.defaultPathingType = PathingType.StraightLine;
        var calculate = Action<CalculatePathAction>();
        (calculate.start, calculate.end, calculate.storeIn, calculate.clear.value) = (Pos(At(0, 0)), Pos(At(4, 4)), Path, false);
        calculate.Run(context);
        Assert.Equal([At(4, 4)], Stored!);

        store["label"] = new StringValue("text");
        var wrong = Action<CalculatePathAction>();
        (wrong.start, wrong.end, wrong.storeIn) = (Pos(At(0, 0)), Pos(At(4, 4)), new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Store"), referenceName = "label" });
        using var log = EngineLog.Capture();
        wrong.Run(context);
        wrong.Run(context);

        var warning = Assert.Single(log.Warnings);
        Assert.Equal("CalculatePathAction on 'CalculatePathAction': storeIn names a variable that is not a list of 3D points, so no path is stored.", warning.Message);
    }

    private StraightLinePathingManager Runner(string name, Vector3 at, float speed)
    {
        var body = new GameObject(name);
        body.Transform.Position = at;
        var runner = body.AddComponent<StraightLinePathingManager>();
        runner.speed = speed;
        return runner;
    }

    /// <summary>
    /// Builds the least that an animator needs here: one layer with a default state and the walk
    /// parameter. The parameter is an Int, which is what forces the speed to be rounded.
    /// </summary>
    private static Animator Animated(GameObject body)
    {
        var controller = new AnimatorController { Name = "walker" };
        controller.Parameters.Add(new AnimatorControllerParameter("walk", AnimatorControllerParameterType.Int));
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("Idle", "Base");
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// The first case tells the rounding rules apart: 2.5 goes to the even 2, where rounding half
    /// up would give 3, and 3.5 goes to 4 under both. The 30 units take 12 seconds at 2.5 and about
    /// 8.6 at 3.5, so both runs end within the 16 seconds stepped.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    public void Navigating_drives_an_integer_walk_parameter_rounded_half_to_even_and_resets_it_at_the_end(float speed, int expected)
    {
        var runner = Runner("Runner", At(0, 0), speed);
        var animator = Animated(runner.GameObject);
        var navigate = Action<NavigateAction>();
        navigate.target = new VUKTarget(VUKTargetType.Named, "Runner");
        navigate.destination = Pos(At(30, 0));
        navigate.animationTarget = new VUKTarget(VUKTargetType.Named, "Runner");
        navigate.walkParameterName.value = "walk";

        navigate.Run(context);
        // Frames of a sixteenth of a second keep the speeds exact in floating point.
        EngineLoop.Advance(1.0, 0.0625f);
        Assert.Equal(expected, animator.GetInteger("walk"));
        Assert.True(navigate.IsRunning);
        EngineLoop.Advance(15, 0.0625f);

        Assert.False(navigate.IsRunning);
        Assert.Equal(0, animator.GetInteger("walk"));
        Assert.Equal(At(30, 0), runner.Transform.Position);
    }

    /// <summary>
    /// An agent that already stands on its destination never sets off, so there is no arrival to
    /// end the action. It still runs after five seconds, and only Stop ends it.
    /// </summary>
    [Fact]
    public void Navigating_an_agent_already_there_polls_until_stopped_and_stopping_stops_the_agents()
    {
        var runner = Runner("Runner", At(3, 0), 2f);
        var navigate = Action<NavigateAction>();
        navigate.target = new VUKTarget(VUKTargetType.Named, "Runner");
        navigate.destination = Pos(At(3, 0));
        navigate.Run(context);
        EngineLoop.Advance(5, 0.05f);
        Assert.True(navigate.IsRunning);

        // Gives the agent somewhere to go, so that the check after Stop proves that it was halted
        // and was not merely idle.
        runner.destination = At(9, 0);
        navigate.Stop();

        Assert.False(runner.IsMoving);
    }

    /// <summary>
    /// The runner has speed 0, so it can't arrive and its destination changes only through the
    /// action. After 0.1 seconds the old point still holds; at 0.3 seconds the interval of 0.2 has
    /// passed with room for rounding.
    /// </summary>
    [Fact]
    public void A_continuous_destination_follows_a_moving_point_every_fifth_of_a_second()
    {
        var runner = Runner("Runner", At(0, 0), 0f);
        var beacon = new GameObject("Beacon");
        beacon.Transform.Position = At(5, 0);
        var set = Action<SetNavigationDestinationAction>();
        set.target = new VUKTarget(VUKTargetType.Named, "Runner");
        set.destination = new VUKTargetPosition(VUKTargetType.Named, "Beacon");
        set.continuous = true;

        set.Run(context);
        Assert.Equal(At(5, 0), runner.Destination);
        beacon.Transform.Position = At(7, 0);
        EngineLoop.Step(0.1f);
        Assert.Equal(At(5, 0), runner.Destination);
        EngineLoop.RunFrames(2, 0.1f);

        Assert.Equal(At(7, 0), runner.Destination);
        set.Stop();
    }

    /// <summary>
    /// The action's own speed is not set here, so the 3.5 is its default. The speed of 1.5 is
    /// remembered when the action runs, so the 8 set in between is overwritten and not kept.
    /// </summary>
    [Fact]
    public void Reverting_speeds_gives_back_the_speed_at_the_start_even_after_a_change_in_between()
    {
        var runner = Runner("Runner", At(0, 0), 1.5f);
        var set = Action<SetNavigationSpeedAction>();
        set.target = new VUKTarget(VUKTargetType.Named, "Runner");
        set.revertOnStop = true;

        set.Run(context);
        Assert.Equal(3.5f, runner.Speed);
        runner.Speed = 8f;
        set.Stop();

        Assert.Equal(1.5f, runner.Speed);
    }

    /// <summary>
    /// At 4 units a second and a quarter of a second a frame, a walker covers one unit in each
    /// frame.
    /// </summary>
    private WaypointPathingManager Walker(string name, Vector3 at)
    {
        var body = new GameObject(name);
        body.Transform.Position = at;
        var walker = body.AddComponent<WaypointPathingManager>();
        walker.walkSpeed = 4f;
        return walker;
    }

    /// <summary>
    /// Each walker goes 3 units to the first point and 4 along the path, about seven frames, so
    /// twenty are plenty. Four subscriptions for two agents means two each. They must be gone at
    /// the end, or a later event from an agent would reach an action that has finished.
    /// </summary>
    [Fact]
    public void Walking_a_path_with_two_agents_stops_once_both_have_finished()
    {
        Triangle();
        var first = Walker("First", At(-3, 0));
        var second = Walker("Second", At(3, 0));
        var walk = Action<WaypointPathToAction>();
        walk.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        first.GameObject.Tag = "Respawn";
        second.GameObject.Tag = "Respawn";
        (walk.start, walk.end) = (Pos(At(0, 0)), Pos(At(2, 2)));

        walk.Run(context);
        Assert.Equal(2, walk.agents.Count);
        Assert.Equal(4, walk.subscriptions.Count);
        EngineLoop.RunFrames(20, Quarter);

        Assert.False(walk.IsRunning);
        Assert.Equal((At(2, 2), At(2, 2)), (first.Transform.Position, second.Transform.Position));
        Assert.Empty(walk.subscriptions);
    }

    /// <summary>
    /// The group is unknown, so the service answers empty inside the call itself. The action has to
    /// cope with an answer that arrives while Run is still at work.
    /// </summary>
    [Fact]
    public void An_empty_answer_stops_the_walk_at_once()
    {
        var walk = Action<WaypointPathToAction>();
        walk.target = new VUKTarget(VUKTargetType.Named, "Nobody");
        (walk.start, walk.end) = (Pos(At(0, 0)), Pos(At(2, 2)));
        walk.group.value = "nowhere";

        walk.Run(context);

        Assert.False(walk.IsRunning);
    }

    /// <summary>
    /// With no budget the first search is still open when its run is stopped, and its answer comes
    /// before that of the second, as requests are served in order. Were it used, the walker would
    /// head for (2, 2) instead of (0, 2), and the agent might be taken on twice.
    /// </summary>
    [Fact]
    public void An_answer_that_arrives_after_its_run_was_stopped_is_dropped_and_the_next_run_walks_its_own()
    {
        Triangle();
        var walker = Walker("Walker", At(0, 0));
        var walk = Action<WaypointPathToAction>();
        walk.target = new VUKTarget(VUKTargetType.Named, "Walker");
        (walk.start, walk.end) = (Pos(At(0, 0)), Pos(At(2, 2)));
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;

        walk.Run(context);
        walk.Stop();
        walk.end = Pos(At(0, 2));
        walk.Run(context);
        for (var frame = 0; frame < 20 && walker.currentPath is null; frame++) EngineLoop.Step(Quarter);

        Assert.True(walk.IsRunning);
        Assert.Single(walk.agents);
        // A stack is listed from the top, so the last element is the end of the path.
        Assert.Equal(At(0, 2), walker.currentPath!.Last());
    }

    /// <summary>
    /// The path is a stack, which is used up as points are taken from it. Walkers sharing one would
    /// take each other's points, so the action must give out separate stacks with equal content.
    /// </summary>
    [Fact]
    public void Each_target_walks_its_own_copy_of_the_path()
    {
        Triangle();
        var first = Walker("First", At(0, 0));
        var second = Walker("Second", At(0, 0));
        first.GameObject.Tag = "Respawn";
        second.GameObject.Tag = "Respawn";
        var set = Action<SetWaypointDestinationAction>();
        set.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        (set.start, set.end) = (Pos(At(0, 0)), Pos(At(2, 2)));

        set.Run(context);

        Assert.NotSame(first.currentPath, second.currentPath);
        Assert.Equal(first.currentPath!.ToArray(), second.currentPath!.ToArray());
        Assert.True(set.IsRunning);
    }

    [Fact]
    public void Without_the_service_the_waypoint_actions_say_so()
    {
        EngineObject.Destroy(Service.GameObject);
        // The step lets the destroying finish before the capture starts, so the log holds the
        // actions' own messages and nothing else.
        EngineLoop.Step(Quarter);
        using var log = EngineLog.Capture();

        var calculate = Action<CalculateWaypointPathAction>();
        calculate.Run(context);
        var path = Action<CalculatePathAction>();
        path.Run(context);
        var walk = Action<WaypointPathToAction>();
        walk.Run(context);

        Assert.Equal(
        [
            (LogSeverity.Error, "The Pathing Service is required for CalculateWaypointPathAction."),
            (LogSeverity.Warning, "A pathing service is required!"),
            (LogSeverity.Error, "A Conductor and Pathing Service is required for WaypointPathToAction."),
        ], log.Entries.Select(e => (e.Severity, e.Message)));
        // Unlike an empty answer, a missing service doesn't end the action: it reports the error
        // and stays running.
        Assert.True(walk.IsRunning);
    }

    [Fact]
    public void Validation_names_a_missing_target()
    {
        var set = Action<SetNavigationDestinationAction>();
        set.target = new VUKTarget(VUKTargetType.None);
        var walk = Action<WaypointPathToAction>();
        walk.target = new VUKTarget(VUKTargetType.None);

        Assert.Contains(set.Validate(), r => r.name == "target" && r.message == "No target is specified, nothing will happen.");
        Assert.Contains(walk.Validate(), r => r.name == "target" && r.message == "Setting target to None will make this action do nothing.");
    }

    /// <summary>
    /// The helper gives a walker speed 4, so the 5 comes from the action's default. No frame is
    /// stepped after SetPath, so the walker can't have arrived, and its standing still must come
    /// from the clearing.
    /// </summary>
    [Fact]
    public void Clearing_and_speeding_waypoint_agents()
    {
        var walker = Walker("Walker", At(0, 0));
        walker.SetPath(new Stack<Vector3>([At(1, 1)]));
        var speed = Action<SetWaypointPathSpeedAction>();
        speed.target = new VUKTarget(VUKTargetType.Named, "Walker");
        speed.Run(context);
        Assert.Equal(5f, walker.walkSpeed);

        var clear = Action<ClearWaypointDestinationAction>();
        clear.target = new VUKTarget(VUKTargetType.Named, "Walker");
        clear.Run(context);

        Assert.False(walker.IsMoving);
    }
}
