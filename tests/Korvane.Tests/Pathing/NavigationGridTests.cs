/*
 * Checks how a NavigationGrid turns a box and the colliders in it into a graph, and how that graph
 * reaches the PathingService. The tests lay out obstacles, build a grid with MakeGrid and step the
 * engine once, since marking and registering happen in that step and not in RebuildGraph. They
 * then read the graph's cells, the service's table and the captured log. The second class starts
 * components where the host or the service is missing, and loads a grid from a scene that stores
 * little more than its sizes.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Pathing;

/// <summary>Grids over a 4 × 4 box of unit cells centred on (0, 0) to (3, 3), with obstacles on the default layer.</summary>
public sealed class NavigationGridTests : PathingFixture
{
    /// <summary>
    /// The grid's own box goes on this layer. MakeGrid lists the Default layer alone as obstacles,
    /// so the box is not taken for an obstacle inside its own grid.
    /// </summary>
    private const int Water = 4;

    /// <summary>
    /// The box is 4 wide around 1.5, so it spans -0.5 to 3.5 on both axes and unit cells get
    /// centres at 0, 1, 2 and 3. The graph exists on return but is neither marked nor registered,
    /// so a test can still change the grid, the graph or the obstacles before it steps the engine.
    /// </summary>
    private NavigationGrid MakeGrid(string name = "Grid", string group = "default")
    {
        var holder = new GameObject(name) { Layer = Water };
        holder.Transform.Position = new Vector3(1.5f, 1.5f, 0f);
        holder.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 4f);
        var grid = holder.AddComponent<NavigationGrid>();
        grid.cellSize = 1f;
        grid.group = group;
        grid.colliderLayers = ["Default"];
        grid.RebuildGraph();
        return grid;
    }

    /// <summary>
    /// Size is the full side of the square, so 0.4 at (1, 1) covers 0.8 to 1.2 and stays inside one
    /// cell. With modify false the object gets a collider but no ModifyPath, and block and cost are
    /// then ignored.
    /// </summary>
    private static GameObject Obstacle(string name, Vector2 position, float size, bool block = true, float cost = 0f, bool modify = true)
    {
        var obstacle = new GameObject(name);
        obstacle.Transform.Position = new Vector3(position, 0f);
        obstacle.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        if (modify)
        {
            var marker = obstacle.AddComponent<ModifyPath>();
            marker.blockPath = block;
            marker.costModifier = cost;
        }
        return obstacle;
    }

    private static int[] Blocked(Graph graph) =>
        Enumerable.Range(0, graph.length).Where(loc => graph.disabledNodes![loc]).ToArray();

    [Fact]
    public void Building_sizes_the_graph_to_the_box_and_says_how_many_cells_it_made()
    {
        using var log = EngineLog.Capture();

        var grid = MakeGrid();

        var graph = grid.graph!;
        Assert.Equal((4, 4, 16, 1f, Vector3.Zero, "default"), (graph.rows, graph.cols, graph.length, graph.cellSize, graph.minPos, graph.groupName));
        Assert.StartsWith("Generated Graph with 16 nodes in ", Assert.Single(log.Entries).Message);
        Assert.EndsWith(" seconds", log.Entries[0].Message);
    }

    /// <summary>
    /// The cases are a negative width, a width that is not a number, and a box that is sound but
    /// far too fine: 100000 / 0.01 gives ten million cells a side. The size is spoiled after a
    /// first good build, so there is an old graph to keep.
    /// </summary>
    [Theory]
    [InlineData(-4f, 4f, 1f)]
    [InlineData(float.NaN, 4f, 1f)]
    [InlineData(100000f, 100000f, 0.01f)]
    public void Building_over_a_box_that_gives_no_sound_grid_keeps_the_old_graph_and_says_why(float width, float height, float cellSize)
    {
        var grid = MakeGrid("Odd Grid");
        var before = grid.graph;
        grid.boundingBox!.Size = new Vector2(width, height);
        grid.cellSize = cellSize;
        using var log = EngineLog.Capture();

        grid.RebuildGraph();

        Assert.Same(before, grid.graph);
        Assert.Contains("'Odd Grid'", Assert.Single(log.Errors).Message);
    }

    /// <summary>
    /// The rock covers 1.4 to 1.8 on both axes and so crosses the cell border at 1.5. It reaches
    /// into columns 1 and 2 of rows 1 and 2, which with four columns are cells 1 * 4 + 1 = 5, then
    /// 6, 9 and 10. No centre of those cells lies under the rock, so a test of centres alone would
    /// miss them.
    /// </summary>
    [Fact]
    public void A_cell_that_an_obstacle_touches_only_with_a_corner_is_blocked_and_never_linked()
    {
        Obstacle("Rock", new Vector2(1.6f, 1.6f), 0.4f);
        var grid = MakeGrid();

        EngineLoop.Step();

        var graph = grid.graph!;
        Assert.Equal([5, 6, 9, 10], Blocked(graph));
        Assert.All(graph.nodes!, n => Assert.DoesNotContain(n.neighbors, m => graph.disabledNodes![m.loc]));
        Assert.Same(graph, Service.graphs["default"]);
    }

    /// <summary>
    /// The offset moves the shape to 2.3 to 2.7 on both axes while the object stays at (0, 0). The
    /// shape lies over cells of the grid, yet none is blocked, as the object's own position is not
    /// inside it.
    /// </summary>
    [Fact]
    public void An_obstacle_whose_object_lies_outside_its_own_shape_marks_nothing()
    {
        var rock = Obstacle("Rock", Vector2.Zero, 0.4f);
        rock.GetComponent<BoxCollider2D>()!.Offset = new Vector2(2.5f, 2.5f);
        var grid = MakeGrid();

        EngineLoop.Step();

        Assert.Empty(Blocked(grid.graph!));
    }

    [Theory]
    [InlineData(2f, 5f, 5f)]
    [InlineData(5f, 2f, 2f)]
    public void Of_two_cost_patches_over_a_cell_the_later_one_sets_its_cost(float earlier, float later, float expected)
    {
        Obstacle("Mud", new Vector2(1f, 1f), 0.4f, block: false, cost: earlier);
        Obstacle("Deep Mud", new Vector2(1f, 1f), 0.4f, block: false, cost: later);
        var grid = MakeGrid();

        EngineLoop.Step();

        // Both patches lie wholly in cell 5. The sum over the graph equals that one cell's cost,
        // which shows that the two costs are not added and that no other cell was touched.
        var costs = grid.graph!.incomingCostModifications!;
        Assert.Equal(expected, costs[5]);
        Assert.Equal(expected, costs.Sum());
        Assert.Empty(Blocked(grid.graph));
    }

    [Fact]
    public void Obstacles_without_a_usable_marker_are_named_in_a_warning_and_change_nothing()
    {
        var plain = Obstacle("Plain", new Vector2(1f, 1f), 0.4f, modify: false);
        var idle = Obstacle("Idle", new Vector2(2f, 2f), 0.4f, block: false, cost: 0f);
        var grid = MakeGrid();
        // The capture starts after MakeGrid, which leaves the build's own message out, and before
        // the step that looks at the obstacles.
        using var log = EngineLog.Capture();

        EngineLoop.Step();

        Assert.Equal(
        [
            ("Objects will only block a NavigationGrid if they are on a specified layer and have an attached ModifyPath script attached.", plain),
            ("Objects with a ModifyPath script that does not block a path or have a modified cost will be ignored.", idle),
        ], log.Warnings.Select(e => (e.Message, (GameObject?)e.Context)));
        Assert.Empty(Blocked(grid.graph!));
    }

    [Fact]
    public void Only_colliders_on_the_listed_layers_are_obstacles()
    {
        var rock = Obstacle("Rock", new Vector2(1f, 1f), 0.4f);
        rock.Layer = Water;
        Obstacle("Off", new Vector2(2f, 2f), 0.4f).GetComponent<BoxCollider2D>()!.Enabled = false;
        var grid = MakeGrid();
        using var log = EngineLog.Capture();

        EngineLoop.Step();

        Assert.Empty(Blocked(grid.graph!));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The wall spans 0.8 to 1.2 across and -0.3 to 2.3 upwards. It blocks column 1 in rows 0 to 2
    /// and leaves row 3, which begins at 2.5, as the one way through.
    /// </summary>
    [Fact]
    public void Searches_go_round_what_the_obstacles_block()
    {
        Obstacle("Wall", new Vector2(1f, 1f), 0.4f).GetComponent<BoxCollider2D>()!.Size = new Vector2(0.4f, 2.6f);
        MakeGrid();
        EngineLoop.Step();

        var path = Points(Service.FindWaypointPath(At(0, 0), At(2, 0), "default"));

        // Up the left column, through the gap at the top, and straight down to the end as the line of sight allows.
        Assert.Equal([At(0, 0), At(1, 3), At(2, 0)], path);
    }

    [Fact]
    public void A_second_grid_of_a_name_is_refused_and_destroying_it_takes_the_first_ones_registration_with_it()
    {
        var first = MakeGrid("First", "yard");
        var second = MakeGrid("Second", "yard");
        using var log = EngineLog.Capture();
        EngineLoop.Step();
        Assert.Same(first.graph, Service.graphs["yard"]);
        Assert.Contains(log.Warnings, e => e.Message.StartsWith("PathingService is already tracking a graph named yard.", StringComparison.Ordinal));

        // Removal goes by group name and not by graph, so the refused grid takes the entry that
        // the first grid made.
        EngineObject.Destroy(second.GameObject);
        EngineLoop.Step();

        Assert.DoesNotContain("yard", Service.graphs.Keys);
    }

    /// <summary>
    /// A cell size of 0 passes here because there are no cells to measure with it. The same value
    /// on a grid of 4 by 4 is refused, as the cases in BrokenGraphs show.
    /// </summary>
    [Fact]
    public void A_grid_without_cells_still_registers()
    {
        var grid = MakeGrid();
        grid.graph = new Graph(0, 0, 0f, "default", false, Vector3.Zero);
        using var log = EngineLog.Capture();

        EngineLoop.Step();

        Assert.Same(grid.graph, Service.graphs["default"]);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each entry spoils one thing in a sound graph of 16 cells and names the field the error must
    /// blame. 70000 * 70000 overflows an int and wraps to 605032704, which looks like a fair count,
    /// so the product has to be checked in a wider type. 40000 * 40000 fits an int but is still too
    /// many cells. The sizes are blamed before length, which is -1 in those cases.
    /// </summary>
    public static TheoryData<string, Action<Graph>> BrokenGraphs => new()
    {
        { "rows", g => g.rows = -1 },
        { "cols", g => g.cols = -3 },
        { "rows", g => (g.rows, g.cols, g.length) = (70000, 70000, -1) },
        { "rows", g => (g.rows, g.cols, g.length) = (40000, 40000, -1) },
        { "rows", g => (g.rows, g.cols, g.length) = (1, Graph.MaxCells + 1, -1) },
        { "length", g => g.length = 15 },
        { "disabledNodes", g => g.disabledNodes = new bool[15] },
        { "incomingCostModifications", g => g.incomingCostModifications = new float[17] },
        { "cellSize", g => g.cellSize = 0f },
        { "cellSize", g => g.cellSize = -1f },
        { "cellSize", g => g.cellSize = float.NaN },
        { "cellSize", g => g.cellSize = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BrokenGraphs))]
    public void A_stored_graph_that_would_index_outside_its_cells_is_refused_with_an_error_naming_the_grid_and_the_field(string field, Action<Graph> spoil)
    {
        var grid = MakeGrid("Broken Grid");
        spoil(grid.graph!);
        using var log = EngineLog.Capture();

        EngineLoop.Step();
        EngineObject.Destroy(grid.GameObject);
        EngineLoop.Step();

        var error = Assert.Single(log.Errors);
        Assert.Contains("'Broken Grid'", error.Message);
        // The spaces around the name demand the field as a whole word, so a longer name that
        // contains it does not count.
        Assert.Contains(" " + field + " ", error.Message);
        Assert.Same(grid, error.Context);
        Assert.Empty(Service.graphs);
        // A refused graph was never registered, so destroying its grid must not ask the service to
        // unregister it, which would log a warning.
        Assert.Empty(log.Warnings);
    }
}

/// <summary>Waypoints and grids that start without the host or the service they register with.</summary>
public sealed class PathingRegistrationTests : IDisposable
{
    /// <summary>
    /// These tests need an engine without a host, so they don't use PathingFixture. The reset
    /// before and after each test keeps objects from leaking in from other tests or out to them.
    /// </summary>
    public PathingRegistrationTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(false, "A Conductor is required for Waypoint pathing.")]
    [InlineData(true, "A PathingService is required for Waypoint pathing.")]
    public void Without_the_host_or_the_service_each_component_says_so_and_stays_unregistered(bool withHost, string message)
    {
        if (withHost) new GameObject("Conductor").AddComponent<Conductor>();
        var post = new GameObject("Post").AddComponent<Waypoint>();
        var holder = new GameObject("Grid");
        holder.AddComponent<BoxCollider2D>();
        var grid = holder.AddComponent<NavigationGrid>();
        grid.graph = new Graph(2, 2, 1f, "default", false, Vector3.Zero);
        using var log = EngineLog.Capture();

        EngineLoop.Step();

        Assert.Equal([(message, post), (message, (Component)grid)], log.Errors.Select(e => (e.Message, e.Context as Component)));
        // Registration is what fills the nodes. An empty first slot therefore shows that the start
        // was given up before the graph was touched.
        Assert.Null(grid.graph.nodes![0]);
    }

    /// <summary>
    /// The scene gives no length, nodes or offsets, so starting the grid has to derive them: 2 * 3
    /// = 6 cells, and 8 neighbour offsets because diagonals are included. The answer is a stack,
    /// and ToArray lists it from the top, so the start comes first.
    /// </summary>
    [Fact]
    public void A_grid_authored_by_its_sizes_alone_starts_and_finds_paths()
    {
        using var log = EngineLog.Capture();
        var scene = SceneManager.LoadSceneFromJson("Yard", """
            { "objects": [
              { "name": "Conductor", "components": [ { "type": "Conductor" } ],
                "children": [ { "name": "Pathing", "components": [ { "type": "PathingService" } ] } ] },
              { "name": "Grid", "components": [ { "type": "BoxCollider2D" },
                  { "type": "NavigationGrid", "includeDiagonals": true,
                    "graph": { "groupName": "yard", "rows": 2, "cols": 3, "cellSize": 1.0, "includeDiagonals": true, "minPos": [0, 0, 0] } } ] } ] }
            """);
        Assert.NotNull(scene);
        EngineLoop.Step();
        var service = Conductor.instance!.GetLocalServiceByInterface<IPathingService>()!;

        var answer = service.FindWaypointPath(new Vector3(0, 0, 0), new Vector3(2, 1, 0), "yard");

        Assert.Equal([new Vector3(0, 0, 0), new Vector3(2, 1, 0)], Assert.IsType<Stack<Vector3>>(answer.result).ToArray());
        var graph = ((PathingService)service).graphs["yard"];
        Assert.Equal(6, graph.length);
        Assert.Equal(8, graph.offsets!.Length);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }
}
