using System.Numerics;
using Korvane.Engine;

namespace Korvane.AI;

/// <summary>
/// The A* search over a grid graph, one expansion at a time so that the service can spread it over frames.
/// One instance serves every search: its open and closed lists are emptied, and the flags of the nodes on
/// them cleared, when a search ends. An open node is never given a cheaper route, and diagonal steps pass
/// blocked side cells: callers rely on the exact paths this gives.
/// </summary>
/// <remarks>
/// The nodes are written as the search goes but never read back during it: the graph's compact per-cell
/// costs, link bits and marks stand in for the nodes' costs, neighbour arrays and flags. Reading thousands
/// of nodes scattered over a large grid is what would make the search slow; writing them costs little.
/// </remarks>
internal sealed class GridSearch
{
    private const byte OpenMark = 1;
    private const byte ClosedMark = 2;

    private readonly OpenList open = new();
    private readonly List<int> closed = new();
    private Graph? graph;
    private Node? end;
    private Node? found;
    private int goalColumn;
    private int goalRow;
    private Vector3 origin;

    public bool HasOpen => open.Count > 0;

    /// <summary>The cells expanded so far in the search that is running.</summary>
    internal List<int> Closed => closed;

    /// <summary>Sets up a search; answers the path at once when there is nothing to search.</summary>
    public Stack<Vector3>? Begin(Graph graph, Vector3 origin, Vector3 terminus)
    {
        if (graph.nodes is null || graph.nodes.Length == 0 || graph.length == 0)
        {
            EngineLog.Error("You are trying to get a path from a null graph or a graph with no nodes in it.");
            return new Stack<Vector3>();
        }
        this.graph = graph;
        this.origin = origin;
        if (graph.searchMarks is null || graph.searchMarks.Length != graph.nodes.Length) graph.searchMarks = new byte[graph.nodes.Length];
        if (graph.searchCosts is null || graph.searchCosts.Length != graph.nodes.Length) graph.searchCosts = new float[graph.nodes.Length];
        found = null;
        end = graph.GetClosestNode(terminus);
        goalColumn = end.loc % graph.cols;
        goalRow = end.loc / graph.cols;
        var start = graph.GetClosestNode(origin);
        start.previous = null;
        if (ReferenceEquals(start, end))
        {
            var single = new Stack<Vector3>(1);
            single.Push(graph.CellPosition(end.loc));
            return single;
        }
        start.g = 0f;
        open.Begin();
        graph.searchCosts![start.loc] = 0f;
        open.AddSorted(start.loc, start.f);
        return null;
    }

    /// <summary>Expands the cheapest open node; true when it is the goal.</summary>
    public bool Expand()
    {
        var grid = graph!;
        var all = grid.nodes!;
        var marks = grid.searchMarks!;
        var loc = open.RemoveLast();
        var g = grid.searchCosts![loc];
        var current = all[loc];
        closed.Add(loc);
        current.closed = true;
        current.open = false;
        marks[loc] = ClosedMark;
        if (ReferenceEquals(current, end))
        {
            found = current;
            return true;
        }
        var cols = grid.cols;
        var (row, column) = Math.DivRem(loc, cols);
        if (grid.links is { } links)
        {
            var steps = grid.linkSteps!;
            var columns = grid.linkColumns!;
            var rows = grid.linkRows!;
            var i = 0;
            for (int mask = links[loc]; mask != 0; mask >>= 1, i++)
            {
                if ((mask & 1) == 0) continue;
                var next = loc + steps[i];
                if (marks[next] != 0) continue;
                Open(grid, current, g, next, column + columns[i], row + rows[i], column, row);
            }
            return false;
        }
        foreach (var next in current.neighbors)
        {
            if (next.closed || next.open) continue;
            Open(grid, current, g, next.loc, next.loc % cols, next.loc / cols, column, row);
        }
        return false;
    }

    private void Open(Graph grid, Node current, float g, int loc, int column, int row, int fromColumn, int fromRow)
    {
        var step = column == fromColumn || row == fromRow ? Graph.CARDINAL_DIR_COST : Graph.INTERMEDIARY_DIR_COST;
        float dc = column - goalColumn;
        float dr = row - goalRow;
        var cost = g + step + grid.incomingCostModifications![loc];
        var estimate = MathF.Sqrt(dc * dc + dr * dr);
        var next = grid.nodes![loc];
        next.SetCosts(cost, estimate);
        next.previous = current;
        grid.searchCosts![loc] = cost;
        open.AddSorted(loc, cost + estimate);
        // Marked only once it is on the list, so the clean-up after a failed search reaches every mark.
        next.open = true;
        grid.searchMarks![loc] = OpenMark;
    }

    /// <summary>The path found (empty when none), straightened when asked; the flags are cleared either way.</summary>
    public Stack<Vector3> Finish(bool optimize)
    {
        var grid = graph!;
        Stack<Vector3> path;
        if (found is null)
        {
            path = new Stack<Vector3>();
        }
        else
        {
            if (optimize) PullStrings(grid, found);
            var count = 1;
            for (var node = found; node.previous is not null; node = node.previous) count++;
            path = new Stack<Vector3>(count);
            for (var node = found; node.previous is not null; node = node.previous) path.Push(grid.CellPosition(node.loc));
            path.Push(origin);
        }
        Clean();
        return path;
    }

    /// <summary>Links each node of the chain to the farthest earlier node it sees before the first blocked one.</summary>
    private static void PullStrings(Graph grid, Node from)
    {
        var a = from;
        while (a.previous is { } b)
        {
            if (b.previous is null)
            {
                a = b;
                continue;
            }
            while (true)
            {
                if (grid.Raycast(a, b))
                {
                    a = a.previous!;
                    break;
                }
                a.previous = b;
                if (b.previous is null)
                {
                    a = b;
                    break;
                }
                b = b.previous;
            }
        }
    }

    /// <summary>Clears the flags and marks of every cell the search touched, so the next search starts clean.</summary>
    public void Clean()
    {
        if (graph is { nodes: { } all, searchMarks: { } marks })
        {
            open.ClearFlagsAndEmpty(all, marks);
            foreach (var loc in closed)
            {
                all[loc].open = all[loc].closed = false;
                marks[loc] = 0;
            }
        }
        open.Begin();
        closed.Clear();
        graph = null;
        end = found = null;
    }
}
