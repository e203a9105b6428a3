using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.AI;

namespace Korvane.Benchmarks;

/// <summary>
/// Grid path searches on a 512 × 512 grid with 30 % of the cells blocked, over 200 start and end pairs that
/// have a path, with 4 and with 8 neighbours. The baseline is a textbook A* over cell indices with a binary
/// heap that lowers costs (stale entries skipped); ours runs the service's grid search to its end, without
/// frames and without straightening. Allocations are per search.
/// </summary>
[MemoryDiagnoser]
public class GridPathBenchmarks
{
    private const int Size = 512;
    private const int Pairs = 200;
    private const double BlockedShare = 0.3;

    private Graph graph = null!;
    private GridSearch search = null!;
    private TextbookAStar textbook = null!;
    private (Vector3 from, Vector3 to)[] pairs = null!;

    [Params(4, 8)]
    public int Neighbours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20261227);
        graph = new Graph(Size, Size, 1f, "bench", Neighbours == 8, Vector3.Zero);
        for (var loc = 0; loc < graph.length; loc++) graph.disabledNodes![loc] = random.NextDouble() < BlockedShare;
        graph.GenerateNodes();
        search = new GridSearch();
        textbook = new TextbookAStar(graph);

        var chosen = new List<(Vector3, Vector3)>();
        while (chosen.Count < Pairs)
        {
            var from = OpenCell(random);
            var to = OpenCell(random);
            if (from == to || textbook.Find(Position(from), Position(to)).Count == 0) continue;
            chosen.Add((Position(from), Position(to)));
        }
        pairs = chosen.ToArray();
        CompareCosts();
    }

    private int OpenCell(Random random)
    {
        while (true)
        {
            var loc = random.Next(graph.length);
            if (!graph.disabledNodes![loc]) return loc;
        }
    }

    private static Vector3 Position(int loc) => new(loc % Size, loc / Size, 0f);

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int TextbookAStar()
    {
        var points = 0;
        foreach (var (from, to) in pairs) points += textbook.Find(from, to).Count;
        return points;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int GridSearch()
    {
        var points = 0;
        foreach (var (from, to) in pairs) points += Run(from, to).Count;
        return points;
    }

    private Stack<Vector3> Run(Vector3 from, Vector3 to)
    {
        if (search.Begin(graph, from, to) is { } done) return done;
        while (search.HasOpen && !search.Expand())
        {
        }
        return search.Finish(optimize: false);
    }

    /// <summary>
    /// Our search keeps the first cost it gives a node, so a path may cost more than the textbook one. Along
    /// the textbook's path, the first cell that ours reached more dearly must have had that dearer cost
    /// already when our search expanded the textbook's cell before it: then it was first reached by a
    /// dearer route and kept it. Any other dearer path would be a fault in the search.
    /// </summary>
    private void CompareCosts()
    {
        var dearer = 0;
        var largestExcess = 0.0;
        var marks = new byte[graph.length];
        foreach (var (from, to) in pairs)
        {
            var expected = textbook.Cost(from, to);
            if (search.Begin(graph, from, to) is not null) throw new InvalidOperationException("A pair fell in one cell.");
            while (search.HasOpen && !search.Expand())
            {
            }
            Array.Copy(graph.searchMarks!, marks, marks.Length);
            var path = search.Finish(optimize: false);
            if (path.Count == 0) throw new InvalidOperationException("Our search found no path where the textbook one did.");
            var cost = graph.GetClosestNode(to).g;
            if (cost <= expected + 1e-3f) continue;
            dearer++;
            largestExcess = Math.Max(largestExcess, (cost - expected) / expected);
            if (!KeptFromACheaperRoute(graph.GetClosestNodeLoc(from), graph.GetClosestNodeLoc(to), marks))
                throw new InvalidOperationException($"The path from {from} to {to} costs {cost}, not {expected}, and no cell on the cheaper route was first reached by a dearer one.");
        }
        Console.WriteLine($"// {Neighbours} neighbours: {dearer} of {Pairs} paths dearer than the textbook search; largest excess {largestExcess:P2}.");
    }

    private bool KeptFromACheaperRoute(int start, int goal, byte[] marks)
    {
        var route = new List<int>();
        for (var loc = goal; loc != start; loc = textbook.Parents[loc]) route.Add(loc);
        route.Add(start);
        route.Reverse();
        for (var i = 1; i < route.Count; i++)
        {
            var loc = route[i];
            if (marks[loc] != 0 && graph.nodes![loc].g <= textbook.Costs[loc] + 1e-3f) continue;
            // The cell before it was reached at its best cost; expanding it left this cell as it was.
            return marks[loc] != 0 && marks[route[i - 1]] == 2;
        }
        return false;
    }
}

/// <summary>A* as a textbook writes it: arrays made once and reset per search, a heap on f that lowers costs.</summary>
internal sealed class TextbookAStar
{
    private readonly Graph graph;
    private readonly float[] g;
    private readonly int[] parent;
    private readonly bool[] closed;
    private readonly (int dc, int dr)[] steps;
    private readonly PriorityQueue<int, float> open = new();

    /// <summary>Each cell's cost from the start and the cell it was reached from, as the last search left them.</summary>
    public float[] Costs => g;

    public int[] Parents => parent;

    public TextbookAStar(Graph graph)
    {
        this.graph = graph;
        g = new float[graph.length];
        parent = new int[graph.length];
        closed = new bool[graph.length];
        steps = graph.offsets!.Select(o => ((int)o.X, (int)o.Y)).ToArray();
    }

    public float Cost(Vector3 from, Vector3 to)
    {
        var goal = graph.GetClosestNodeLoc(to);
        Search(graph.GetClosestNodeLoc(from), goal);
        return g[goal];
    }

    public Stack<Vector3> Find(Vector3 from, Vector3 to)
    {
        var start = graph.GetClosestNodeLoc(from);
        var goal = graph.GetClosestNodeLoc(to);
        if (start == goal)
        {
            var single = new Stack<Vector3>(1);
            single.Push(Position(goal));
            return single;
        }
        if (!Search(start, goal)) return new Stack<Vector3>();
        var count = 1;
        for (var loc = goal; loc != start; loc = parent[loc]) count++;
        var path = new Stack<Vector3>(count);
        for (var loc = goal; loc != start; loc = parent[loc]) path.Push(Position(loc));
        path.Push(from);
        return path;
    }

    private Vector3 Position(int loc) => graph.minPos + graph.cellSize * new Vector3(loc % graph.cols, loc / graph.cols, 0f);

    private bool Search(int start, int goal)
    {
        Array.Fill(g, float.PositiveInfinity);
        Array.Clear(closed);
        open.Clear();
        var cols = graph.cols;
        var rows = graph.rows;
        var goalColumn = goal % cols;
        var goalRow = goal / cols;
        var disabled = graph.disabledNodes!;
        var costs = graph.incomingCostModifications!;
        g[start] = 0f;
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var current, out _))
        {
            if (closed[current]) continue;
            closed[current] = true;
            if (current == goal) return true;
            var column = current % cols;
            var row = current / cols;
            foreach (var (dc, dr) in steps)
            {
                var c = column + dc;
                var r = row + dr;
                if (c < 0 || c >= cols || r < 0 || r >= rows) continue;
                var next = c + r * cols;
                if (disabled[next] || closed[next]) continue;
                var step = dc == 0 || dr == 0 ? Graph.CARDINAL_DIR_COST : Graph.INTERMEDIARY_DIR_COST;
                var cost = g[current] + step + costs[next];
                if (!(cost < g[next])) continue;
                g[next] = cost;
                parent[next] = current;
                float hc = c - goalColumn;
                float hr = r - goalRow;
                open.Enqueue(next, cost + MathF.Sqrt(hc * hc + hr * hr));
            }
        }
        return false;
    }
}
