/*
 * Checks the grid graph and its nodes without running a path search: line of sight, conversion
 * between positions and cells, array sizes, neighbour lists, corners and cost ordering. Graphs are
 * either constructed directly, when origin and cell size matter, or drawn from text, when blocked
 * cells matter. Drawn pictures list the top row first, so the last string is row 0.
 */
using System.Numerics;
using Korvane.AI;

namespace Korvane.Tests.Pathing;

public sealed class GraphTests
{
    /// <summary>
    /// The four numbers are the column and row of each end, and true means the view is blocked.
    /// From (0,0) to (3,1), column 2 gives row 2/3, which truncates to 0, so an obstacle at (2,0)
    /// blocks and one at (2,1) does not.
    /// </summary>
    [Theory]
    // Horizontal neighbours: only the smaller column is visited, and it is passed over when it is the start.
    [InlineData(new[] { "#." }, 0, 0, 1, 0, false)]
    [InlineData(new[] { "#." }, 1, 0, 0, 0, true)]
    [InlineData(new[] { ".#" }, 0, 0, 1, 0, false)]
    [InlineData(new[] { "S#..E" }, 0, 0, 4, 0, true)]
    [InlineData(new[] { "S...#" }, 0, 0, 4, 0, false)]
    [InlineData(new[] { "E", ".", "#", "S" }, 0, 0, 0, 3, true)]
    [InlineData(new[] { "#", ".", ".", "S" }, 0, 0, 0, 3, false)]
    // A shallow line walks by columns; the row at each step truncates toward zero.
    [InlineData(new[] { "..#.", "...." }, 0, 0, 3, 1, false)]
    [InlineData(new[] { "....", "..#." }, 0, 0, 3, 1, true)]
    [InlineData(new[] { "....", "..#." }, 3, 1, 0, 0, true)]
    [InlineData(new[] { "....", "..#.", "...." }, 0, 0, 3, 2, true)]
    [InlineData(new[] { "..#.", "....", "...." }, 0, 0, 3, 2, false)]
    // Cost patches never block, and a cell with itself is clear.
    [InlineData(new[] { "S9.E" }, 0, 0, 3, 0, false)]
    [InlineData(new[] { "#" }, 0, 0, 0, 0, false)]
    public void Line_of_sight_between_cells(string[] picture, int ac, int ar, int bc, int br, bool blocked)
    {
        var graph = DrawnGrid.Draw(false, picture).Graph;

        Assert.Equal(blocked, graph.Raycast(graph.nodes![ac + ar * graph.cols], graph.nodes[bc + br * graph.cols]));
    }

    /// <summary>
    /// Halves go to the even cell, so 0.5 gives 0 while 1.5 and 2.5 both give 2. Values outside the
    /// grid, infinities included, end at the nearest edge, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0, 0)]
    [InlineData(1.5f, 0f, 2, 0)]
    [InlineData(2.5f, 1.5f, 2, 2)]
    [InlineData(0.49f, 0.51f, 0, 1)]
    [InlineData(-5f, 9f, 0, 2)]
    [InlineData(9f, -9f, 2, 0)]
    [InlineData(float.NaN, 1f, 0, 1)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 2, 0)]
    public void The_nearest_cell_rounds_halves_to_even_and_clamps_into_the_grid(float x, float y, int column, int row)
    {
        var graph = new Graph(3, 3, 1f, "g", false, Vector3.Zero);

        Assert.Equal(column + row * 3, graph.GetClosestNodeLoc(new Vector3(x, y, 7f)));
    }

    [Fact]
    public void The_nearest_cell_is_measured_from_the_first_cell_in_cell_sizes()
    {
        var graph = new Graph(4, 4, 0.5f, "g", false, new Vector3(1f, 1f, 0f));

        // Half a cell from the origin, (1.25 - 1) / 0.5 = 0.5, rounds to column 0. In the next
        // check 2.8 and 1.2 round to column 3 and row 1, which is index 7.
        Assert.Equal(0, graph.GetClosestNodeLoc(new Vector3(1.25f, 1f, 0f)));
        Assert.Equal(3 + 1 * 4, graph.GetClosestNodeLoc(new Vector3(2.4f, 1.6f, 0f)));
    }

    /// <summary>
    /// The steps are x and y pairs laid flat: the row above from left to right, then the sides,
    /// then the row below. Changing this order changes which of several equally cheap paths a
    /// search returns.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 1f, -1f, 0f, 1f, 0f, 0f, -1f })]
    [InlineData(true, new[] { -1f, 1f, 0f, 1f, 1f, 1f, -1f, 0f, 1f, 0f, -1f, -1f, 0f, -1f, 1f, -1f })]
    public void The_constructor_sizes_every_cell_array_and_lists_the_offsets_in_their_tie_breaking_order(bool diagonals, float[] steps)
    {
        var graph = new Graph(2, 3, 0.5f, "yard", diagonals, Vector3.One);

        Assert.Equal(6, graph.length);
        Assert.Equal(6, graph.nodes!.Length);
        Assert.Equal(new bool[6], graph.disabledNodes);
        Assert.Equal(new float[6], graph.incomingCostModifications);
        Assert.Equal(steps, graph.offsets!.SelectMany(o => new[] { o.X, o.Y }));
    }

    [Fact]
    public void A_blocked_cell_is_linked_to_nobody_yet_has_its_own_neighbours_in_offset_order()
    {
        var graph = DrawnGrid.Draw(true,
            "...",
            ".#.",
            "...").Graph;
        var centre = graph.nodes![4];

        // Index 4 is the blocked centre. Links into it are left out but links out of it are kept,
        // which lets a search start from a blocked cell.
        Assert.Equal([6, 7, 8, 3, 5, 0, 1, 2], centre.neighbors.Select(n => n.loc));
        Assert.All(graph.nodes, n => Assert.DoesNotContain(n.neighbors, m => ReferenceEquals(m, centre)));
        // The node's own list skips the blocked cell 4, whereas GetNeighbors goes by position
        // alone and still includes it.
        Assert.Equal([3, 1], graph.nodes[0].neighbors.Select(n => n.loc));
        Assert.Equal([3, 4, 1], graph.GetNeighbors(0));
    }

    [Fact]
    public void Corners_come_before_the_centre()
    {
        var graph = new Graph(2, 2, 2f, "g", false, new Vector3(1f, 1f, 0f));

        // Cell 3 is centred on (3,3), and half the cell size is 1, so the corners lie at 2 and 4,
        // upper pair first and left before right.
        Assert.Equal([new(2f, 4f), new(4f, 4f), new(2f, 2f), new(4f, 2f), new Vector2(3f, 3f)], graph.GetNodeCornersAndCenter(3));
    }

    [Fact]
    public void A_node_describes_its_cell_and_total_cost()
    {
        var node = new Node(12) { g = 2.5f, h = 1f };

        Assert.Equal("Loc: 12, Cost 3.5", node.ToString());
        // The order is reversed: a total of 3.5 ranks above one of 4, so the cheapest node counts
        // as the greatest.
        Assert.Equal(1, node.CompareTo(new Node { g = 4f }));
        Assert.Equal(0, node.CompareTo(new Node { g = 3.5f }));
        Assert.Equal(-1, node.CompareTo(new Node { h = 1f }));
    }

    [Fact]
    public void The_helpers_nothing_else_calls_convert_between_cells_and_positions()
    {
        var graph = new Graph(3, 4, 0.5f, "g", false, new Vector3(1f, 2f, 0f));

        Assert.Equal(9, graph.GetNodeLoc(1, 2));
        Assert.Equal(new Vector2(1, 2), graph.GetNodePosition(9));
        // The position is the origin plus the cell times its size: 1 + 1 × 0.5 and 2 + 2 × 0.5.
        // For link costs, two cells in one column cost 1 even three rows apart, and a pair
        // differing in both axes costs 1.5.
        Assert.Equal(new Vector2(1.5f, 3f), graph.GetPosition(1, 2));
        Assert.Equal(1f, graph.GetLinkCost(new Vector2(1, 2), new Vector2(1, 5)));
        Assert.Equal(1.5f, graph.GetLinkCost(new Vector2(1, 2), new Vector2(2, 3)));
    }
}
