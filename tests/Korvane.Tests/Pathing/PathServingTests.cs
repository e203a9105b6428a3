/*
 * Checks how the PathingService takes requests, spreads a search over frames and resolves the
 * Deferred it hands back. Most tests register a small drawn grid, replace the wall clock and set
 * maxSecondsPerFrame, which decides whether a search ends inside the call or needs engine steps.
 * With a ticking clock and no budget, each step expands one node, so a test can act while a search
 * is half done. The rest cover switching off, failing searches, group names, path kinds and
 * registration.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Pathing;

/// <summary>How the service queues, slices and answers requests.</summary>
public sealed class PathServingTests : PathingFixture
{
    // Five cells in a row: the search from one end to the other takes five expansions.
    private DrawnGrid Corridor(string name = "default")
    {
        var grid = DrawnGrid.Named(name, false, "S...E");
        Service.RegisterGridGraph(grid.Graph);
        return grid;
    }

    /// <summary>
    /// Returns the number of steps taken, 0 if the answer is already there. At the limit it gives
    /// up without failing, so callers that ignore the count rely on the assertions that follow.
    /// </summary>
    private static int FramesUntilResolved(Deferred answer, int limit = 100)
    {
        var frames = 0;
        while (!answer.called && frames < limit)
        {
            EngineLoop.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Short_searches_all_finish_inside_the_call_that_asked_for_them()
    {
        var grid = Corridor();
        // This clock stands still, so no time is ever used up and the budget cannot run out,
        // however many searches are asked for.
        WallClock.Use(() => 5.0);

        var answers = Enumerable.Range(0, 3).Select(_ => Service.FindWaypointPath(grid.Start, grid.End, "default")).ToList();

        Assert.All(answers, a => Assert.Equal(2, Points(a).Length));
        Assert.False(Service.processing);
    }

    /// <summary>
    /// The clock moves on between readings, so a budget of 0 is spent as soon as it is checked.
    /// Five cells therefore need five frames. The log must stay empty, whereas a waypoint search
    /// reports its waits.
    /// </summary>
    [Fact]
    public void With_no_budget_each_frame_expands_one_node_and_the_grid_waits_silently()
    {
        var grid = Corridor();
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;
        using var log = EngineLog.Capture();

        var answer = Service.FindWaypointPath(grid.Start, grid.End, "default");

        Assert.False(answer.called);
        Assert.True(Service.processing);
        Assert.Equal(5, FramesUntilResolved(answer));
        Assert.Equal([grid.Start, grid.End], Points(answer));
        Assert.False(Service.processing);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_waypoint_search_that_waits_says_so_each_time()
    {
        var a = Post("A", At(0, 0, 0));
        var b = Post("B", At(1, 0, 0));
        var c = Post("C", At(2, 0, 0));
        Link(a, b, c);
        // The waypoints register in this step. It has to come before the log capture and the zero
        // budget, so that only the search itself is measured.
        EngineLoop.Step();
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;
        using var log = EngineLog.Capture();

        var answer = Service.FindWaypointPath(At(0, 0, 0), At(2, 0, 0), "default");

        // Three posts in a chain give three expansions, one in each frame, and one message for
        // each wait.
        Assert.Equal(3, FramesUntilResolved(answer));
        Assert.Equal(3, log.Entries.Count(e => e.Severity == LogSeverity.Info && e.Message == "Yielded due to time slicing"));
    }

    /// <summary>
    /// The way by Near is 10 long and the way by Far about 14.1, so an undisturbed search would
    /// choose Near. One frame runs before the destroying, so the search is already under way and
    /// has to notice that a waypoint it knows is gone.
    /// </summary>
    [Theory]
    [InlineData("Near", true)]   // the way round by Far is taken instead
    [InlineData("Goal", false)]  // the end itself is gone: no path
    public void A_waypoint_destroyed_while_the_search_waits_is_not_walked_through(string destroyed, bool roundByFar)
    {
        var posts = new Dictionary<string, Waypoint>
        {
            ["Start"] = Post("Start", At(0, 0, 0)),
            ["Near"] = Post("Near", At(0, 0, 5)),
            ["Far"] = Post("Far", At(5, 0, 5)),
            ["Goal"] = Post("Goal", At(0, 0, 10)),
        };
        Link(posts["Start"], posts["Near"], posts["Goal"]);
        Link(posts["Start"], posts["Far"], posts["Goal"]);
        EngineLoop.Step();
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;

        var answer = Service.FindWaypointPath(At(0, 0, 0), At(0, 0, 10), "default");
        EngineLoop.Step();
        EngineObject.Destroy(posts[destroyed].GameObject);
        FramesUntilResolved(answer);

        Assert.Equal(roundByFar ? [At(0, 0, 0), At(5, 0, 5), At(0, 0, 10)] : [], Points(answer));
        // The search state is put back on each waypoint, the destroyed one included, so that the
        // next search starts from clean marks.
        Assert.All(posts.Values, w => Assert.Equal(WaypointState.Default, w.waypointState));
    }

    /// <summary>
    /// The second search covers three cells and the third starts on its own goal, so both are
    /// shorter than the first. Neither may overtake it, which shows that requests are served one
    /// after another and not side by side.
    /// </summary>
    [Fact]
    public void Requests_are_answered_in_the_order_they_came()
    {
        var grid = Corridor();
        var other = DrawnGrid.Named("side", false, "S.E");
        Service.RegisterGridGraph(other.Graph);
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;
        var order = new List<string>();

        var first = Service.FindWaypointPath(grid.Start, grid.End, "default");
        var second = Service.FindWaypointPath(other.Start, other.End, "side");
        var third = Service.FindWaypointPath(At(1, 0), At(1, 0), "default");
        first.AddCallback((r, _) => { order.Add("first"); return r; });
        second.AddCallback((r, _) => { order.Add("second"); return r; });
        third.AddCallback((r, _) => { order.Add("third"); return r; });
        FramesUntilResolved(third);

        Assert.Equal(["first", "second", "third"], order);
        Assert.Equal([At(1, 0)], Points(third));
    }

    /// <summary>
    /// Both ways of switching off must resolve the running request and the waiting one at once, as
    /// no engine step follows before the answers are read. An answer left open would keep its
    /// caller waiting for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_the_service_off_mid_search_answers_every_request_and_leaves_the_grid_clean(bool destroy)
    {
        var grid = Corridor();
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;
        var current = Service.FindWaypointPath(grid.Start, grid.End, "default");
        var waiting = Service.FindWaypointPath(grid.Start, grid.End, "default");
        EngineLoop.RunFrames(2);
        // Proves that the search has left marks on the grid; without this the checks for a clean
        // grid below could pass with nothing to clean.
        Assert.Contains(grid.Graph.nodes!, n => n.open || n.closed);

        if (destroy) EngineObject.Destroy(Service.GameObject);
        else Service.GameObject.SetActive(false);

        Assert.Empty(Points(current));
        Assert.Empty(Points(waiting));
        Assert.False(Service.processing);
        Assert.All(grid.Graph.nodes!, n => Assert.False(n.open || n.closed));
        Assert.All(grid.Graph.searchMarks!, mark => Assert.Equal(0, mark));
        // A request made to a service that is off is answered empty straight away and not queued.
        Assert.Empty(Points(Service.FindWaypointPath(grid.Start, grid.End, "default")));
    }

    [Fact]
    public void A_service_switched_on_again_serves_as_before()
    {
        var grid = Corridor();
        Service.GameObject.SetActive(false);
        Assert.Empty(Points(Service.FindWaypointPath(grid.Start, grid.End, "default")));

        Service.GameObject.SetActive(true);

        Assert.Equal([grid.Start, grid.End], Points(Service.FindWaypointPath(grid.Start, grid.End, "default")));
    }

    /// <summary>
    /// The empty cost array makes the search fail when it looks up a cell's cost. The graph goes to
    /// the service directly and not through a NavigationGrid, whose start would refuse it. The
    /// failure must clear the marks and resolve its own request, or the one behind it would never
    /// get its turn.
    /// </summary>
    [Fact]
    public void A_search_that_fails_is_logged_answers_nothing_and_the_requests_behind_it_are_served()
    {
        var grid = Corridor();
        var broken = DrawnGrid.Named("broken", false, "S.E");
        broken.Graph.incomingCostModifications = [];
        Service.RegisterGridGraph(broken.Graph);
        WallClock.Use(new TickingClock(0.001).Read);
        Service.maxSecondsPerFrame = 0f;
        using var log = EngineLog.Capture();

        var failing = Service.FindWaypointPath(broken.Start, broken.End, "broken");
        var next = Service.FindWaypointPath(grid.Start, grid.End, "default");
        FramesUntilResolved(next);

        Assert.Empty(Points(failing));
        Assert.Equal([grid.Start, grid.End], Points(next));
        Assert.Single(log.Errors, e => e.Severity == LogSeverity.Exception);
        Assert.All(broken.Graph.nodes!, n => Assert.False(n.open || n.closed));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("default")]
    public void A_missing_name_means_default(string? name)
    {
        var grid = Corridor();

        Assert.Equal([grid.Start, grid.End], Points(Service.FindWaypointPath(grid.Start, grid.End, name)));
    }

    [Fact]
    public void An_unknown_name_is_an_error_and_an_empty_answer()
    {
        using var log = EngineLog.Capture();

        Assert.Empty(Points(Service.FindWaypointPath(At(0, 0), At(1, 1), "nowhere")));
        Assert.Equal(["You are trying to get a path from waypoint group or graph nowhere, which does not exist"], log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// A straight line answers with the end alone, while the waypoint kind gives the start as well.
    /// The value 7 is no member of the enum and yields an empty answer with a warning. A call
    /// without a kind follows defaultPathingType at the time of asking.
    /// </summary>
    [Fact]
    public void Path_kinds_straight_line_waypoint_and_an_invalid_one()
    {
        Corridor();
        using var log = EngineLog.Capture();

        Assert.Equal([At(7, 8, 9)], Points(Service.FindPath(At(1, 2, 3), At(7, 8, 9), PathingType.StraightLine)));
        Assert.Equal([At(0, 0), At(4, 0)], Points(Service.FindPath(At(0, 0), At(4, 0), PathingType.Waypoint)));
        Assert.Empty(Points(Service.FindPath(At(0, 0), At(4, 0), (PathingType)7)));
        Assert.Equal([(LogSeverity.Warning, "Invalid path type request!")], log.Entries.Select(e => (e.Severity, e.Message)));

        Service.defaultPathingType = PathingType.StraightLine;
        Assert.Equal([At(4, 0)], Points(Service.FindPath(At(0, 0), At(4, 0))));
    }

    /// <summary>
    /// The graph refused at registration can still remove the entry, since unregistering looks at
    /// the name and not at the graph. The first call therefore takes out the first graph, and the
    /// second finds nothing and warns.
    /// </summary>
    [Fact]
    public void Graph_registration_refuses_a_second_graph_of_a_name_and_unregisters_by_name()
    {
        var first = Corridor("yard");
        var second = DrawnGrid.Named("yard", false, "S.E");
        using var log = EngineLog.Capture();

        Service.RegisterGridGraph(second.Graph);
        Assert.Same(first.Graph, Service.graphs["yard"]);
        Service.UnregisterGridGraph(second.Graph);
        Service.UnregisterGridGraph(second.Graph);

        Assert.Empty(Service.graphs);
        Assert.Equal(
        [
            (LogSeverity.Warning, "PathingService is already tracking a graph named yard. You are either attempting to register a graph twice, or attempting to register two graphs with the same name, neither of which is allowed"),
            (LogSeverity.Warning, "The PathingService does not have agraph with the groupName yard being tracked, so it cannot Unregister it."),
        ], log.Entries.Select(e => (e.Severity, e.Message)));
    }

    /// <summary>
    /// No engine step runs, so the waypoint has not registered itself and its group is unknown to
    /// the service.
    /// </summary>
    [Fact]
    public void Unregistering_a_waypoint_of_a_group_never_registered_is_an_error()
    {
        var stray = new GameObject("Stray").AddComponent<Waypoint>();
        stray.group = "lost";
        using var log = EngineLog.Capture();

        Service.UnregisterWaypoint(stray);

        Assert.Equal(["No waypoint with Group lost has ever been added to the PathingService, or the group name was changed at runtime."], log.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Stopping_answers_at_once()
    {
        Assert.True(Service.Stop().called);
    }
}
