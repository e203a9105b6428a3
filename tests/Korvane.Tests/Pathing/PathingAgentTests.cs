/*
 * Steps the waypoint and straight-line agents through a simulated engine and checks position,
 * velocity and events after each frame, then checks which of three agent kinds the lookup adds to
 * a bare object. The fixture resets the engine and builds a host with a path service before each
 * test. A test then gives an agent a destination or a ready stack of points, runs frames and
 * compares. Setting a destination needs the host and service, while SetPath hands the route over
 * directly. Time.TimeScale is shared by the whole engine, so a test that changes it relies on the
 * fixture's reset.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Pathing;

/// <summary>The three pathing agents, frame by frame at a quarter of a second per frame.</summary>
public sealed class PathingAgentTests : PathingFixture
{
    /// <summary>
    /// A quarter is exact in binary floating point, so positions can be compared without a
    /// tolerance. At the usual speed of 2, one frame covers 0.5 units.
    /// </summary>
    private const float Quarter = 0.25f;

    /// <summary>
    /// Collects the four pathing events in the order they fire. The data is turned into text inside
    /// the handler, because a stack taken from later would no longer show what the event carried.
    /// </summary>
    private static List<string> Record(VUKEventManager agent)
    {
        var seen = new List<string>();
        foreach (var name in new[] { "StartedPathing", "NewWaypointTarget", "NavDirectionChanged2D", "StoppedPathing" })
            agent.Subscribe(name, e => seen.Add(name + " " + Describe(e.data)));
        return seen;
    }

    /// <summary>
    /// A stack enumerates from its top, so the text lists points in walking order. An empty stack
    /// gives "[]" and missing data gives "none", which keeps the two kinds of stop apart.
    /// </summary>
    private static string Describe(object? data) => data switch
    {
        null => "none",
        Stack<Vector3> stack => "[" + string.Join(" ", stack.Select(p => $"{p.X},{p.Y}")) + "]",
        Vector3 v => $"{v.X},{v.Y}",
        _ => data.ToString()!,
    };

    /// <summary>
    /// The speed of 2 is what the expected positions rest on, and the group matches the default
    /// group of the fixture's waypoints.
    /// </summary>
    private WaypointPathingManager Walker(Vector3 at)
    {
        var body = new GameObject("Walker");
        body.Transform.Position = at;
        var walker = body.AddComponent<WaypointPathingManager>();
        walker.walkSpeed = 2f;
        walker.group = "default";
        return walker;
    }

    [Fact]
    public void A_waypoint_agent_walks_each_leg_in_its_length_over_its_speed_and_says_what_it_does()
    {
        // Link only adds each post to the one before it, so the route runs one way, from A through
        // B to C.
        Link(Post("A", At(0, 0)), Post("B", At(0, 2)), Post("C", At(2, 2)));
        EngineLoop.Step(Quarter);
        var walker = Walker(At(0, 0));
        var seen = Record(walker);

        walker.Destination = At(2, 2);
        var positions = new List<Vector3>();
        // Eleven frames: one to take the first point, four for the first leg (2 units at 2 per
        // second), one to take B, four for the second leg and one to end.
        for (var frame = 0; frame < 11; frame++)
        {
            EngineLoop.Step(Quarter);
            positions.Add(walker.Transform.Position);
        }

        // NewWaypointTarget names the point just taken off the stack, and the direction is that of
        // the leg leaving it: 0,0 to 0,2 is N. The last point has no leg after it, so the stop
        // follows with the stack empty.
        Assert.Equal(
        [
            "StartedPathing [0,0 0,2 2,2]",
            "NewWaypointTarget 0,0", "NavDirectionChanged2D N",
            "NewWaypointTarget 0,2", "NavDirectionChanged2D E",
            "NewWaypointTarget 2,2", "StoppedPathing []",
        ], seen);
        // At 0,2 and 2,2 the position repeats, because the frame that takes the next point off
        // does not move the agent.
        Assert.Equal([At(0, 0), At(0, 0.5f), At(0, 1), At(0, 1.5f), At(0, 2), At(0, 2), At(0.5f, 2), At(1, 2), At(1.5f, 2), At(2, 2), At(2, 2)], positions);
        Assert.False(walker.IsMoving);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (walker.Velocity, walker.Destination));
    }

    [Fact]
    public void A_path_of_one_point_is_taken_off_and_ends_without_moving()
    {
        var walker = Walker(At(1, 1));
        var seen = Record(walker);
        // A lone point gives no leg to walk, so the agent stays at 1,1 and no direction is
        // announced.
        walker.SetPath(new Stack<Vector3>([At(4, 4)]));

        EngineLoop.Step(Quarter);

        Assert.Equal(["StartedPathing [4,4]", "NewWaypointTarget 4,4", "StoppedPathing []"], seen);
        Assert.Equal(At(1, 1), walker.Transform.Position);
    }

    [Fact]
    public void An_empty_answer_leaves_the_agent_moving_until_it_is_stopped_and_an_idle_stop_has_no_data()
    {
        var walker = Walker(At(0, 0));
        // No waypoint belongs to this group, so the answer is an empty stack. Running frames does
        // not end such a path; the first Stop does, still carrying the stack, and the second finds
        // no path and sends null.
        walker.group = "nowhere";
        var seen = Record(walker);

        walker.Destination = At(3, 3);
        EngineLoop.RunFrames(5, Quarter);
        Assert.True(walker.IsMoving);
        walker.Stop();
        walker.Stop();

        Assert.Equal(["StartedPathing []", "StoppedPathing []", "StoppedPathing none"], seen);
    }

    [Fact]
    public void A_new_path_starts_from_its_first_point_wherever_the_agent_stood()
    {
        var walker = Walker(At(0, 0));
        // The stack constructor pushes in the order given, so the last point listed is on top and
        // is walked first: from 0,0 to 0,4.
        walker.SetPath(new Stack<Vector3>([At(0, 4), At(0, 0)]));
        EngineLoop.RunFrames(3, Quarter);

        // The first frame takes 5,0 as the start of the leg, and the second is 0.5 along it. The
        // old position plays no part in the result.
        walker.SetPath(new Stack<Vector3>([At(6, 0), At(5, 0)]));
        EngineLoop.Step(Quarter);
        Assert.Equal(At(5, 0), walker.currentWaypointPosition);
        EngineLoop.Step(Quarter);

        Assert.Equal(At(5.5f, 0), walker.Transform.Position);
    }

    [Fact]
    public void A_move_in_the_middle_of_a_leg_lasts_one_frame()
    {
        var walker = Walker(At(0, 0));
        walker.SetPath(new Stack<Vector3>([At(0, 4), At(0, 0)]));
        EngineLoop.RunFrames(2, Quarter);

        // Two frames have brought the agent to 0,0.5, and Move adds its offset to that. The next
        // frame works the position out from the leg again, giving 0,1, so the offset is lost.
        walker.Move(At(3, 0));
        Assert.Equal(At(3, 0.5f), walker.Transform.Position);
        EngineLoop.Step(Quarter);

        Assert.Equal(At(0, 1), walker.Transform.Position);
    }

    [Fact]
    public void Speed_zero_makes_a_leg_endless_and_a_stopped_clock_gives_zero_velocity_not_nan()
    {
        var walker = Walker(At(0, 0));
        walker.SetPath(new Stack<Vector3>([At(0, 4), At(0, 0)]));
        EngineLoop.RunFrames(2, Quarter);
        // With the clock stopped a frame lasts zero seconds, so distance over time would be 0/0,
        // which is NaN in floating point.
        Time.TimeScale = 0f;
        EngineLoop.Step(Quarter);
        Assert.Equal(Vector3.Zero, walker.Velocity);

        Time.TimeScale = 1f;
        walker.walkSpeed = 0f;
        // The earlier frames had moved the agent, so the new path also has to bring it back to
        // 0,0. From there the 4 unit leg at speed 0 has no end, and the agent counts as moving
        // without getting anywhere.
        walker.SetPath(new Stack<Vector3>([At(0, 4), At(0, 0)]));
        EngineLoop.RunFrames(8, Quarter);
        Assert.Equal(At(0, 0), walker.Transform.Position);
        Assert.True(walker.IsMoving);
    }

    /// <summary>
    /// Builds a controller with one float and one bool parameter, so the same animator serves both
    /// kinds of walk parameter. The single state is also the layer's default.
    /// </summary>
    private static Animator Animated(GameObject body)
    {
        var controller = new AnimatorController { Name = "walker" };
        controller.Parameters.Add(new AnimatorControllerParameter("speed", AnimatorControllerParameterType.Float));
        controller.Parameters.Add(new AnimatorControllerParameter("walking", AnimatorControllerParameterType.Bool));
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("Idle", "Base");
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void The_walk_parameters_follow_the_legs_a_float_falls_to_zero_at_the_end_and_a_bool_a_frame_later()
    {
        var body = new GameObject("Walker");
        // The body stays inactive until the animator and the walker's fields are set, so
        // activation finds them complete.
        body.SetActive(false);
        var animator = Animated(body);
        var speedWalker = body.AddComponent<WaypointPathingManager>();
        speedWalker.animationTarget = new VUKTarget(VUKTargetType.Owner);
        speedWalker.walkAnimationParameter = "speed";
        speedWalker.animationSpeedMultiplier = 2f;
        speedWalker.walkSpeed = 2f;
        body.SetActive(true);
        var other = new GameObject("Marcher");
        other.SetActive(false);
        var flag = Animated(other);
        var flagWalker = other.AddComponent<WaypointPathingManager>();
        flagWalker.animationTarget = new VUKTarget(VUKTargetType.Owner);
        flagWalker.walkAnimationParameter = "walking";
        flagWalker.walkSpeed = 2f;
        other.SetActive(true);

        speedWalker.SetPath(new Stack<Vector3>([At(0, 0), At(0, 1)]));
        flagWalker.SetPath(new Stack<Vector3>([At(0, 0), At(0, 1)]));
        // The leg is 1 unit long and takes two frames at speed 2. After the starting frame and one
        // moving frame the float holds 4, the speed of 2 times the multiplier of 2.
        EngineLoop.RunFrames(2, Quarter);
        Assert.Equal((4f, true), (animator.GetFloat("speed"), flag.GetBool("walking")));
        // Frame three arrives and frame four ends the path. The float is already 0 then, while the
        // bool needs one more frame to fall.
        EngineLoop.RunFrames(2, Quarter);
        Assert.Equal((0f, true), (animator.GetFloat("speed"), flag.GetBool("walking")));
        EngineLoop.Step(Quarter);

        Assert.False(flag.GetBool("walking"));
    }

    /// <summary>
    /// Exact diagonals pin the sector edges. Counting counterclockwise from north, N covers -45 up
    /// to but not including 45 degrees, so 1,1 at -45 is N and -1,1 at 45 is W. With diagonals on,
    /// 1,0.1 lies about 6 degrees off east and stays E. A zero vector gives N.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, false, AgentDirection2D.W)]
    [InlineData(1f, 1f, false, AgentDirection2D.N)]
    [InlineData(1f, -1f, false, AgentDirection2D.E)]
    [InlineData(-1f, -1f, false, AgentDirection2D.S)]
    [InlineData(0f, 0f, false, AgentDirection2D.N)]
    [InlineData(1f, 1f, true, AgentDirection2D.NE)]
    [InlineData(-1f, 1f, true, AgentDirection2D.NW)]
    [InlineData(-1f, -1f, true, AgentDirection2D.SW)]
    [InlineData(1f, -1f, true, AgentDirection2D.SE)]
    [InlineData(1f, 0.1f, true, AgentDirection2D.E)]
    [InlineData(-0.1f, -1f, true, AgentDirection2D.S)]
    [InlineData(0.1f, 1f, true, AgentDirection2D.N)]
    public void Headings_follow_the_angle_to_north_lower_bound_included(float x, float y, bool diagonals, AgentDirection2D expected)
    {
        Assert.Equal(expected, WaypointPathingManager.DirectionOf(At(x, y), diagonals));
    }

    [Fact]
    public void Without_the_host_or_the_service_a_waypoint_agent_warns_and_keeps_its_destination()
    {
        // Only the service goes first, with the host left in place, so that each of the two
        // warnings is reached in turn.
        Service.GameObject.SetActive(false);
        EngineObject.Destroy(Service.GameObject);
        EngineLoop.Step(Quarter);
        var walker = Walker(At(0, 0));
        using var log = EngineLog.Capture();

        walker.Destination = At(1, 1);
        EngineObject.Destroy(Host);
        EngineLoop.Step(Quarter);
        walker.Destination = At(2, 2);

        Assert.Equal(["The Pathing Service is required for waypoint pathing!", "A Conductor is required for waypoint pathing!"], log.Warnings.Select(e => e.Message));
        Assert.Equal(At(2, 2), walker.Destination);
        Assert.False(walker.IsMoving);
    }

    [Fact]
    public void A_straight_line_agent_steps_at_its_speed_and_snaps_onto_its_destination()
    {
        var body = new GameObject("Runner");
        var runner = body.AddComponent<StraightLinePathingManager>();
        Assert.False(runner.IsMoving);
        runner.Speed = 2f;
        runner.Destination = At(3, 0);

        var xs = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            EngineLoop.Step(Quarter);
            xs.Add(body.Transform.Position.X);
        }

        // From 2 the agent covers the whole last unit in one frame instead of 0.5. That makes the
        // velocity 1 / 0.25 = 4, and it is still reported after the sixth frame, in which nothing
        // moves.
        Assert.Equal([0.5f, 1f, 1.5f, 2f, 3f, 3f], xs);
        Assert.Equal(At(4, 0), runner.Velocity);
        Assert.False(runner.IsMoving);
    }

    /// <summary>
    /// NaN or infinity would spread into the position through the step arithmetic, so the position
    /// and velocity must both remain zero.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 3f)]
    [InlineData(2f, float.NaN)]
    [InlineData(2f, float.PositiveInfinity)]
    public void A_straight_line_agent_with_a_NaN_speed_or_a_destination_that_is_no_point_stays_put(float speed, float x)
    {
        var runner = new GameObject("Runner").AddComponent<StraightLinePathingManager>();
        runner.Speed = speed;
        runner.Destination = At(x, 0);

        EngineLoop.RunFrames(4, Quarter);

        Assert.Equal(Vector3.Zero, runner.Transform.Position);
        Assert.Equal(Vector3.Zero, runner.Velocity);
    }

    [Fact]
    public void A_straight_line_agent_of_endless_speed_arrives_in_one_frame()
    {
        var runner = new GameObject("Runner").AddComponent<StraightLinePathingManager>();
        // An infinite step must land exactly on the point 5 units away, not overshoot it or turn
        // into NaN.
        runner.Speed = float.PositiveInfinity;
        runner.Destination = At(3, 4);

        EngineLoop.Step(Quarter);

        Assert.Equal(At(3, 4), runner.Transform.Position);
        Assert.False(runner.IsMoving);
    }

    [Fact]
    public void A_straight_line_agent_without_speed_or_clock_stays_put()
    {
        var runner = new GameObject("Runner").AddComponent<StraightLinePathingManager>();
        // Speed is left unset here, so the agent counts as moving yet never leaves the origin. The
        // second half gives it a speed but stops the clock, with the same result until Stop clears
        // the movement.
        runner.Destination = At(3, 0);
        EngineLoop.RunFrames(4, Quarter);
        Assert.True(runner.IsMoving);
        Assert.Equal(Vector3.Zero, runner.Transform.Position);

        runner.Speed = 2f;
        Time.TimeScale = 0f;
        EngineLoop.RunFrames(4, Quarter);
        Assert.Equal(Vector3.Zero, runner.Velocity);
        runner.Stop();
        Assert.False(runner.IsMoving);
    }

    [Fact]
    public void The_lookup_keeps_an_agent_there_else_adds_the_kind_the_service_prefers()
    {
        var first = new GameObject("First");
        var existing = first.AddComponent<StraightLinePathingManager>();
        Assert.Same(existing, first.GetOrAddPathingManager());

        Service.defaultPathingType = PathingType.Waypoint;
        Assert.IsType<WaypointPathingManager>(new GameObject("Second").GetOrAddPathingManager());
        Service.defaultPathingType = PathingType.StraightLine;
        Assert.IsType<StraightLinePathingManager>(new GameObject("Third").GetOrAddPathingManager());

        // The service is a child of the host and goes with it. With no preference to read, the
        // lookup falls back to the navigation-mesh kind, which also puts a NavMeshAgent on the
        // object.
        EngineObject.Destroy(Host);
        EngineLoop.Step(Quarter);
        var fourth = new GameObject("Fourth");
        Assert.IsType<NavmeshPathingManager>(fourth.GetOrAddPathingManager());
        Assert.NotNull(fourth.GetComponent<NavMeshAgent>());
    }
}
