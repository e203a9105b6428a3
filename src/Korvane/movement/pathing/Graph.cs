using System.Numerics;
using Korvane.Engine;

namespace Korvane.AI;

/// <summary>
/// A grid of square cells over a rectangle of the xy plane, numbered column + row × <see cref="cols"/>, each
/// with a blocked flag, an extra entry cost and a search <see cref="Node"/>. The sizes and per-cell arrays
/// are stored with the scene; the nodes are made when the grid starts. A graph authored by its sizes alone
/// gets its per-cell arrays and neighbour offsets as the sizing constructor would have made them.
/// </summary>
[Serializable]
public class Graph
{
    public const float CARDINAL_DIR_COST = 1.0f;
    public const float INTERMEDIARY_DIR_COST = 1.414f;

    /// <summary>Marks a <see cref="length"/> that the scene did not give, to be computed from the sizes.</summary>
    internal const int UnsetLength = -1;

    /// <summary>
    /// The most cells a grid may have (4096 × 4096). A scene gives only the sizes, and every cell costs a node,
    /// a neighbour array and its entries, so a few digits too many would otherwise ask for tens of gigabytes.
    /// </summary>
    public const int MaxCells = 1 << 24;

    private static readonly Vector2[] DiagonalOffsets =
    [
        new(-1, 1), new(0, 1), new(1, 1), new(-1, 0), new(1, 0), new(-1, -1), new(0, -1), new(1, -1),
    ];

    private static readonly Vector2[] CardinalOffsets = [new(0, 1), new(-1, 0), new(1, 0), new(0, -1)];

    public string groupName = "";
    public int rows;
    public int cols;
    public int length = UnsetLength;
    public float cellSize;
    public bool includeDiagonals;
    public Vector3 minPos;
    public Vector2[]? offsets;
    public bool[]? disabledNodes;
    public float[]? incomingCostModifications;
    [NonSerializedField] public Node[]? nodes;

    /// <summary>The most neighbour offsets the compact links hold, one bit of a byte each.</summary>
    internal const int MaxCompactOffsets = 8;

    // What LinkNeighbors linked, kept compact for the search: per cell one bit per offset (for up to eight), in offset order,
    // and the cell-number step of each offset. Walking these visits exactly the nodes of each neighbour
    // array, in their order, without touching a node before it is opened.
    [NonSerializedField] internal byte[]? links;
    [NonSerializedField] internal int[]? linkSteps;
    [NonSerializedField] internal int[]? linkColumns;
    [NonSerializedField] internal int[]? linkRows;

    // The search's open and closed marks per cell, kept beside the nodes' own flags for the same reason.
    [NonSerializedField] internal byte[]? searchMarks;
    [NonSerializedField] internal float[]? searchCosts;

    /// <summary>An empty graph for the scene loader to fill in.</summary>
    public Graph()
    {
    }

    public Graph(int rows, int cols, float cellSize, string groupName, bool includeDiagonals, Vector3 minPos)
    {
        this.rows = rows;
        this.cols = cols;
        this.cellSize = cellSize;
        this.groupName = groupName;
        this.includeDiagonals = includeDiagonals;
        this.minPos = minPos;
        length = rows * cols;
        nodes = new Node[length];
        disabledNodes = new bool[length];
        incomingCostModifications = new float[length];
        offsets = (includeDiagonals ? DiagonalOffsets : CardinalOffsets).ToArray();
    }

    /// <summary>
    /// Checks a graph read from a scene before anything indexes it, and makes the parts the scene left out.
    /// Returns the field at fault and why, or null when the graph is sound.
    /// </summary>
    internal (string field, string problem)? CheckAndComplete()
    {
        if (rows < 0) return ("rows", "is " + rows + ", below 0");
        if (cols < 0) return ("cols", "is " + cols + ", below 0");
        var cells = (long)rows * cols;
        if (cells > MaxCells) return ("rows", "times cols is " + cells + ", more cells than a grid can hold (" + MaxCells + ")");
        if (length == UnsetLength) length = (int)cells;
        else if (length != cells) return ("length", "is " + length + " but rows times cols is " + cells);
        if (length > 0 && (!float.IsFinite(cellSize) || cellSize <= 0f))
            return ("cellSize", "is " + cellSize + "; it must be a finite number above 0");
        if (disabledNodes is not null && disabledNodes.Length != length)
            return ("disabledNodes", "has " + disabledNodes.Length + " entries for " + length + " cells");
        if (incomingCostModifications is not null && incomingCostModifications.Length != length)
            return ("incomingCostModifications", "has " + incomingCostModifications.Length + " entries for " + length + " cells");
        groupName ??= "";
        disabledNodes ??= new bool[length];
        incomingCostModifications ??= new float[length];
        offsets ??= (includeDiagonals ? DiagonalOffsets : CardinalOffsets).ToArray();
        if (nodes is null || nodes.Length != length) nodes = new Node[length];
        return null;
    }

    public void InstantiateNodes()
    {
        nodes = new Node[length];
        for (var loc = 0; loc < length; loc++) nodes[loc] = new Node(loc);
    }

    /// <summary>Links every cell, blocked ones included, to the open cells around it in offset order.</summary>
    public void LinkNeighbors()
    {
        var all = nodes!;
        var disabled = disabledNodes!;
        var steps = offsets!;
        var scratch = new Node[steps.Length];
        var compact = steps.Length <= MaxCompactOffsets;
        links = compact ? new byte[length] : null;
        linkSteps = compact ? steps.Select(o => (int)o.X + (int)o.Y * cols).ToArray() : null;
        linkColumns = compact ? steps.Select(o => (int)o.X).ToArray() : null;
        linkRows = compact ? steps.Select(o => (int)o.Y).ToArray() : null;
        searchMarks = new byte[length];
        searchCosts = new float[length];
        for (var loc = 0; loc < length; loc++)
        {
            var count = 0;
            var column = loc % cols;
            var row = loc / cols;
            var mask = 0;
            for (var i = 0; i < steps.Length; i++)
            {
                if (!TryOffset(column, row, steps[i], out var other) || disabled[other]) continue;
                scratch[count++] = all[other];
                if (compact) mask |= 1 << i;
            }
            all[loc].neighbors = scratch.AsSpan(0, count).ToArray();
            if (compact) links![loc] = (byte)mask;
        }
    }

    public void GenerateNodes()
    {
        InstantiateNodes();
        LinkNeighbors();
    }

    /// <summary>The cells around <paramref name="loc"/> in offset order, blocked ones included.</summary>
    public int[] GetNeighbors(int loc)
    {
        var steps = offsets!;
        var found = new List<int>(steps.Length);
        var column = loc % cols;
        var row = loc / cols;
        foreach (var offset in steps)
            if (TryOffset(column, row, offset, out var other)) found.Add(other);
        return found.ToArray();
    }

    private bool TryOffset(int column, int row, Vector2 offset, out int loc)
    {
        var c = column + (long)offset.X;
        var r = row + (long)offset.Y;
        loc = 0;
        if (c < 0 || c >= cols || r < 0 || r >= rows) return false;
        loc = (int)(c + r * cols);
        return true;
    }

    /// <summary>The cell whose centre lies nearest, halves rounded to even, clamped into the grid.</summary>
    public int GetClosestNodeLoc(Vector3 pos)
    {
        var column = NearestIndex((pos.X - minPos.X) / cellSize, cols);
        var row = NearestIndex((pos.Y - minPos.Y) / cellSize, rows);
        return column + row * cols;
    }

    private static int NearestIndex(float cells, int count)
    {
        if (float.IsNaN(cells)) return 0;
        var rounded = MathF.Round(cells, MidpointRounding.ToEven);
        return (int)Math.Clamp(rounded, 0f, Math.Max(count - 1, 0));
    }

    public Node GetClosestNode(Vector3 pos) => nodes![GetClosestNodeLoc(pos)];

    /// <summary>World position of the cell's centre.</summary>
    internal Vector3 CellPosition(int loc) => minPos + cellSize * new Vector3(loc % cols, loc / cols, 0f);

    /// <summary>The cell's four corners (top left, top right, bottom left, bottom right), then its centre.</summary>
    public Vector2[] GetNodeCornersAndCenter(int loc)
    {
        var position = CellPosition(loc);
        var centre = new Vector2(position.X, position.Y);
        var half = cellSize / 2f;
        return
        [
            centre + new Vector2(-half, half),
            centre + new Vector2(half, half),
            centre + new Vector2(-half, -half),
            centre + new Vector2(half, -half),
            centre,
        ];
    }

    /// <summary>
    /// Whether the straight line between the two cells crosses a blocked cell. The walk goes along the longer
    /// axis from the lower end, stopping short of the higher end, and passes over the cell it started from.
    /// </summary>
    public bool Raycast(Node start, Node dest)
    {
        var all = nodes!;
        var disabled = disabledNodes!;
        long ca = start.loc % cols, ra = start.loc / cols;
        long cb = dest.loc % cols, rb = dest.loc / cols;
        long dx = cb - ca, dy = rb - ra;
        var previous = start;
        if (dy == 0 || Math.Abs(dy) <= Math.Abs(dx))
        {
            if (dx == 0) return false;
            var c0 = Math.Min(ca, cb);
            var c1 = Math.Max(ca, cb);
            var r0 = cb < ca ? rb : ra;
            for (long k = 0; c0 + k < c1; k++)
            {
                var loc = (int)(c0 + k + (r0 + k * dy / dx) * cols);
                if (Blocks(all[loc], loc, ref previous, disabled)) return true;
            }
            return false;
        }
        var rowFrom = Math.Min(ra, rb);
        var rowTo = Math.Max(ra, rb);
        var col0 = rb < ra ? cb : ca;
        for (long k = 0; rowFrom + k < rowTo; k++)
        {
            var loc = (int)(col0 + k * dx / dy + (rowFrom + k) * cols);
            if (Blocks(all[loc], loc, ref previous, disabled)) return true;
        }
        return false;
    }

    private static bool Blocks(Node visited, int loc, ref Node previous, bool[] disabled)
    {
        if (ReferenceEquals(visited, previous)) return false;
        previous = visited;
        return disabled[loc];
    }

    public Vector2 GetPosition(float x, float y) => new Vector2(minPos.X, minPos.Y) + new Vector2(x, y) * cellSize;

    /// <summary>Places a copy of <paramref name="template"/> at the cell's centre.</summary>
    public GameObject GenerateNodeAtLoc(int loc, GameObject template) =>
        EngineObject.Instantiate(template, CellPosition(loc), Quaternion.Identity);

    public int GetNodeLoc(int x, int y) => x + y * cols;

    /// <summary>The cell's (column, row).</summary>
    public Vector2 GetNodePosition(int loc) => new(loc % cols, loc / cols);

    public float GetLinkCost(Vector2 a, Vector2 b) => a.X == b.X || a.Y == b.Y ? 1f : 1.5f;
}
