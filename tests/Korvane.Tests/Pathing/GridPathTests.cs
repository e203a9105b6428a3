/*
 * Runs path searches through the service on grids drawn as text and compares the returned stack
 * point by point. Search sets the optimising switch, registers the graph and asks for a path from
 * a point slightly off the start cell's centre. A found path opens with that exact point and
 * continues with cell positions, while a failed one is empty.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;

namespace Korvane.Tests.Pathing;

/// <summary>Grid searches on small drawn grids, read as the point stacks that agents follow.</summary>
public sealed class GridPathTests : PathingFixture
{
    /// <summary>
    /// Less than half a cell in x and y, so the origin still rounds to the start cell while
    /// differing from its centre. This shows that the path keeps the caller's point, depth
    /// included.
    /// </summary>
    private static readonly Vector3 Offset = new(0.2f, -0.1f, 0.5f);

    private Vector3[] Search(DrawnGrid grid, bool optimize = true)
    {
        Service.optimizeGraphPaths = optimize;
        Service.RegisterGridGraph(grid.Graph);
        return Points(Service.FindWaypointPath(grid.Start + Offset, grid.End, "default"));
    }

    [Fact]
    public void Ends_in_one_cell_give_that_cells_position_alone()
    {
        var grid = DrawnGrid.Draw(false, "...", ".S.", "...");

        Service.RegisterGridGraph(grid.Graph);

        // Both points round to cell (1,1). Unlike a longer path, the result holds the cell's
        // position and not the caller's origin.
        Assert.Equal([At(1, 1)], Points(Service.FindWaypointPath(At(1.3f, 0.8f), At(0.7f, 1.2f), "default")));
    }

    [Theory]
    [InlineData(false, new[] { 1f, 0f, 2f, 0f, 3f, 0f, 4f, 0f })]
    [InlineData(true, new[] { 4f, 0f })]
    public void The_stack_starts_at_the_origin_and_ends_on_the_end_cell_leaving_out_the_start_cell(bool optimize, float[] cells)
    {
        var path = Search(DrawnGrid.Draw(false, "S...E"), optimize);

        Assert.Equal([At(0, 0) + Offset, .. Cells(cells)], path);
    }

    [Theory]
    [InlineData(false, new[] { 0f, 1f, 0f, 2f, 1f, 2f, 2f, 2f })]
    [InlineData(true, new[] { 0f, 2f, 2f, 2f })]
    public void Pulling_strings_keeps_only_the_corners_the_line_of_sight_needs(bool optimize, float[] cells)
    {
        // The start is (0,0) and the end (2,2). The blocked middle row cuts the direct view, so
        // the corner (0,2) has to stay, while (0,1) and (1,2) lie on clear straight runs and are
        // dropped.
        var grid = DrawnGrid.Draw(false,
            "..E",
            ".##",
            "S..");

        Assert.Equal([grid.Start + Offset, .. Cells(cells)], Search(grid, optimize));
    }

    [Fact]
    public void A_blocked_end_cell_is_never_reached()
    {
        // Nothing links into a blocked cell, so the search runs out of nodes before it reaches the
        // end.
        Assert.Empty(Search(DrawnGrid.Draw(true, "S..X")));
    }

    [Fact]
    public void A_blocked_start_cell_is_still_searched_from()
    {
        // A blocked cell keeps its own outgoing links, so an agent standing in one can still get
        // out.
        var grid = DrawnGrid.Draw(false, "O..E");

        Assert.Equal([grid.Start + Offset, At(1, 0), At(2, 0), At(3, 0)], Search(grid, optimize: false));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_diagonal_step_passes_between_two_blocked_cells(bool diagonals, int points)
    {
        // The two free cells touch only at a corner. With diagonals the path is the origin and
        // (1,1), and the blocked cells on either side do not prevent the step.
        var grid = DrawnGrid.Draw(diagonals,
            "#E",
            "S#");

        var path = Search(grid, optimize: false);

        Assert.Equal(points, path.Length);
        if (points > 0) Assert.Equal(At(1, 1), path[^1]);
    }

    [Theory]
    [InlineData('9', new[] { 1f, 0f, 1f, 1f, 2f, 1f, 3f, 1f, 3f, 0f, 4f, 0f })]
    [InlineData('1', new[] { 1f, 0f, 2f, 0f, 3f, 0f, 4f, 0f })]
    public void A_dear_patch_is_walked_round_while_a_cheap_one_is_crossed(char cost, float[] cells)
    {
        // The way round takes six steps against four straight across, so the patch is avoided only
        // if crossing it costs more than the two steps saved.
        var grid = DrawnGrid.Draw(false,
            "#...#",
            "S." + cost + ".E");

        Assert.Equal([grid.Start + Offset, .. Cells(cells)], Search(grid, optimize: false));
    }

    [Fact]
    public void After_a_search_that_found_nothing_every_flag_is_clear_and_the_next_search_succeeds()
    {
        // The wall fills column 2 in both rows and cuts the end off. The open and closed flags sit
        // on the graph's shared nodes, so any left set would mislead the next search.
        var grid = DrawnGrid.Draw(false,
            "S.#..",
            "..#.E");
        Assert.Empty(Search(grid));
        Assert.All(grid.Graph.nodes!, n => Assert.False(n.open || n.closed));

        // This search starts to the right of the wall, next to the end, on the same nodes the
        // failed search visited.
        Assert.Equal([At(3.2f, -0.1f, 0.5f), At(4, 0)], Points(Service.FindWaypointPath(At(3, 0) + Offset, At(4, 0), "default")));
        Assert.All(grid.Graph.nodes!, n => Assert.False(n.open || n.closed));
    }

    [Fact]
    public void A_graph_without_cells_answers_nothing_and_says_why()
    {
        Service.RegisterGridGraph(new Graph(0, 0, 1f, "default", false, Vector3.Zero));
        using var log = EngineLog.Capture();

        // A graph with no cells gives an empty stack and one logged error, not an exception.
        Assert.Empty(Points(Service.FindWaypointPath(At(0, 0), At(1, 1), null)));
        Assert.Equal(["You are trying to get a path from a null graph or a graph with no nodes in it."], log.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Attribute arguments cannot hold vectors, so the theories pass flat x and y pairs: 0, 2, 2, 2
    /// becomes (0,2) and (2,2).
    /// </summary>
    private static IEnumerable<Vector3> Cells(float[] pairs) =>
        pairs.Chunk(2).Select(p => At(p[0], p[1]));
}
