/*
 * Checks the route search by placing waypoints by hand, linking them, stepping the engine and
 * comparing the returned points with exact positions. A search picks the waypoint of the named
 * group nearest to each end, then follows links in their own direction. The expected lists show
 * the shape of a result: it opens with the caller's start position in place of the first waypoint
 * and closes with the last waypoint's position, not the requested end. Posting, linking and
 * stepping must come before the search.
 */
using Korvane.AI;
using Korvane.Engine;

namespace Korvane.Tests.Pathing;

/// <summary>Waypoint searches over small hand-placed groups.</summary>
public sealed class WaypointPathTests : PathingFixture
{
    private Waypoint a = null!, b = null!, c = null!;

    /// <summary>
    /// Links run A to B, B to C and C to A, a one-way ring, so a step to the previous corner costs
    /// a trip through the third one.
    /// </summary>
    private void Triangle()
    {
        a = Post("A", At(0, 0, 0));
        b = Post("B", At(10, 0, 0));
        c = Post("C", At(10, 0, 10));
        Link(a, b, c, a);
        EngineLoop.Step();
    }

    [Fact]
    public void Links_are_followed_one_way_only()
    {
        Triangle();

        // (0.5, 0, 0) is nearest A and (9, 0, 9) nearest C, so the route is A, B, C with A
        // replaced by the caller's start.
        Assert.Equal([At(0.5f, 0, 0), At(10, 0, 0), At(10, 0, 10)], Points(Service.FindWaypointPath(At(0.5f, 0, 0), At(9, 0, 9), "default")));
        // From C the only way to B is back round through A.
        Assert.Equal([At(9, 0, 11), At(0, 0, 0), At(10, 0, 0)], Points(Service.FindWaypointPath(At(9, 0, 11), At(11, 0, 0), null)));
    }

    [Fact]
    public void Ends_nearest_one_waypoint_give_that_waypoints_position_not_the_origin()
    {
        Triangle();

        // Both ends lie about 1.4 from B, so start and goal are one waypoint and the single point
        // is B's own position.
        Assert.Equal([At(10, 0, 0)], Points(Service.FindWaypointPath(At(9, 0, 1), At(11, 0, -1), "")));
    }

    [Fact]
    public void A_link_into_another_group_is_followed_but_that_group_never_supplies_the_ends()
    {
        var start = Post("Start", At(0, 0, 0), "patrol");
        var bridge = Post("Bridge", At(5, 0, 5), "other");
        var goal = Post("Goal", At(10, 0, 0), "patrol");
        Link(start, bridge, goal);
        EngineLoop.Step();

        // The middle point belongs to "other" although the search names "patrol": the group limits
        // the choice of ends, not the links walked.
        Assert.Equal([At(0, 0, 0), At(5, 0, 5), At(10, 0, 0)], Points(Service.FindWaypointPath(At(0, 0, 0), At(9, 0, 1), "patrol")));
    }

    [Fact]
    public void On_equal_distances_the_waypoint_registered_first_is_the_start()
    {
        var left = Post("Left", At(-1, 0, 0));
        var right = Post("Right", At(1, 0, 0));
        var middle = Post("Middle", At(0, 0, 5));
        var goal = Post("Goal", At(0, 0, 10));
        Link(left, middle, goal);
        Link(right, goal);
        EngineLoop.Step();

        // Left and Right are both 1 away from the start. Only Left's route passes Middle, so the
        // point (0, 0, 5) tells which one was chosen.
        Assert.Equal([At(0, 0, 0), At(0, 0, 5), At(0, 0, 10)], Points(Service.FindWaypointPath(At(0, 0, 0), At(0, 0, 10), "default")));
    }

    [Fact]
    public void A_waypoint_at_NaN_is_never_the_nearest()
    {
        // Posted first on purpose: comparisons with NaN are false, so a search that took the first
        // waypoint as its opening best would never replace it.
        Post("Lost", At(float.NaN, 0, 0));
        var start = Post("Start", At(0, 0, 0));
        var goal = Post("Goal", At(0, 0, 10));
        Link(start, goal);
        EngineLoop.Step();

        Assert.Equal([At(0, 0, 1), At(0, 0, 10)], Points(Service.FindWaypointPath(At(0, 0, 1), At(0, 0, 9), "default")));
    }

    [Fact]
    public void Without_a_route_the_stack_is_empty_and_every_waypoint_is_left_in_its_default_state()
    {
        Triangle();
        var island = Post("Island", At(50, 0, 50));
        EngineLoop.Step();

        Assert.Empty(Points(Service.FindWaypointPath(At(0, 0, 0), At(50, 0, 50), "default")));
        // The failed search still walks the ring from A, so any marks it leaves on waypoints would
        // spoil the next search.
        Assert.All([a, b, c, island], w => Assert.Equal(WaypointState.Default, w.waypointState));
    }

    [Fact]
    public void Destroyed_and_missing_neighbours_are_passed_over()
    {
        Triangle();
        a.neighbors!.Insert(0, null);
        var gone = Post("Gone", At(1, 0, 1));
        EngineLoop.Step();
        // A's neighbours are now Gone, null, B. No step follows the destroy, so the search has to
        // skip two unusable entries before it reaches B.
        a.neighbors.Insert(0, gone);
        EngineObject.Destroy(gone.GameObject);

        Assert.Equal([At(0, 0, 0), At(10, 0, 0), At(10, 0, 10)], Points(Service.FindWaypointPath(At(0, 0, 0), At(10, 0, 10), "default")));
    }

    [Fact]
    public void A_waypoint_leaves_its_group_when_destroyed_and_the_group_stays_known()
    {
        var only = Post("Only", At(0, 0, 0), "solo");
        EngineLoop.Step();
        Assert.Same(only, Assert.Single(Service.groups["solo"]));

        EngineObject.Destroy(only.GameObject);
        EngineLoop.Step();
        // Capture starts after the destroy, so the log covers the lookup and the search over the
        // emptied group.
        using var log = EngineLog.Capture();

        Assert.Empty(Service.groups["solo"]);
        Assert.Empty(Points(Service.FindWaypointPath(At(0, 0, 0), At(1, 0, 0), "solo")));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_waypoint_group_wins_over_a_graph_of_the_same_name()
    {
        Triangle();
        Service.RegisterGridGraph(DrawnGrid.Draw(false, "S..E").Graph);

        Assert.Equal([At(0, 0, 0), At(10, 0, 0)], Points(Service.FindWaypointPath(At(0, 0, 0), At(10, 0, 0), "default")));
    }
}
