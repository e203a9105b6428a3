using System.Numerics;

namespace Korvane.AI;

/// <summary>
/// The A* search over a grid graph, one expansion at a time so that the service can spread it over frames.
/// One instance serves every search: its open and closed lists are emptied, and the flags of the nodes on
/// them cleared, when a search ends. An open node is never given a cheaper route, and diagonal steps pass
/// blocked side cells: callers rely on the exact paths this gives.
/// </summary>
internal sealed class GridSearch
{
    private readonly List<Node> open = new();
    private readonly List<Node> closed = new();
    private Graph? graph;
    private Node? end;
    private Node? found;
    private int goalColumn;
    private int goalRow;
    private Vector3 origin;

    public bool HasOpen => open.Count > 0;

    internal List<Node> Open => open;

    internal List<Node> Closed => closed;

    /// <summary>Sets up a search; answers the path at once when there is nothing to search.</summary>
    public Stack<Vector3>? Begin(Graph graph, Vector3 origin, Vector3 terminus)
    {
        if (graph.nodes is null || graph.nodes.Length == 0 || graph.length == 0)
        {
            Korvane.Engine.EngineLog.Error("You are trying to get a path from a null graph or a graph with no nodes in it.");
            return new Stack<Vector3>();
        }
        this.graph = graph;
        this.origin = origin;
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
        open.Add(start);
        return null;
    }

    /// <summary>Expands the cheapest open node; true when it is the goal.</summary>
    public bool Expand()
    {
        var grid = graph!;
        var last = open.Count - 1;
        var current = open[last];
        open.RemoveAt(last);
        closed.Add(current);
        current.closed = true;
        current.open = false;
        if (ReferenceEquals(current, end))
        {
            found = current;
            return true;
        }
        var cols = grid.cols;
        var costs = grid.incomingCostModifications!;
        var column = current.loc % cols;
        var row = current.loc / cols;
        var g = current.g;
        foreach (var next in current.neighbors)
        {
            if (next.closed || next.open) continue;
            var nextColumn = next.loc % cols;
            var nextRow = next.loc / cols;
            var step = nextColumn == column || nextRow == row ? Graph.CARDINAL_DIR_COST : Graph.INTERMEDIARY_DIR_COST;
            float dc = nextColumn - goalColumn;
            float dr = nextRow - goalRow;
            next.SetCosts(g + step + costs[next.loc], MathF.Sqrt(dc * dc + dr * dr));
            next.previous = current;
            open.AddSorted(next);
            // Flagged only once it is on the list, so the clean-up after a failed search reaches every flag.
            next.open = true;
        }
        return false;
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

    /// <summary>Clears the flags of every node the search touched, so the next search starts clean.</summary>
    public void Clean()
    {
        foreach (var node in open) node.open = node.closed = false;
        foreach (var node in closed) node.open = node.closed = false;
        open.Clear();
        closed.Clear();
        graph = null;
        end = found = null;
    }
}
