/*
 * Turns a surface's authored mesh into world-space polygons that path searches and ray walks can
 * follow from edge to edge. The constructor does the building in order: it transforms and winds
 * the usable polygons, links those that share an edge, then files their bounds in a grid over x–z.
 * The queries only read that result: Near narrows a point to candidate polygons, and ClosestPoint
 * relies on ContainsXZ and HeightAt for the exact position. Polygon numbers are positions in the
 * region's own list, so they differ from the asset's numbering once a polygon has been dropped.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// One surface's mesh in world space: its polygons wound the same way, each edge's neighbour, and a
/// uniform grid of polygon bounds for finding the polygons near a point.
/// </summary>
internal sealed class NavMeshRegion
{
    internal sealed class Polygon
    {
        public required Vector3[] points;
        /// <summary>
        /// Entry e belongs to the edge from points[e] to the next point, wrapping at the end; -1
        /// marks an edge with no polygon beyond it.
        /// </summary>
        public required int[] neighbours;
        public required int area;
        /// <summary>
        /// At least 1, because AreaCost raises lower values; this keeps the straight-line estimate
        /// in NavMeshPlanner.Corridor from exceeding the real remaining cost.
        /// </summary>
        public required float cost;
        public Vector3 centre;
        public Vector3 normal;
        public float minX, maxX, minZ, maxZ;
    }

    private const int MaxGridSide = 64;

    public readonly NavMeshSurface surface;
    public readonly List<Polygon> polygons = new();
    /// <summary>
    /// Row by row, indexed c + r * columns; a cell that no polygon's bounds touch stays null.
    /// </summary>
    private readonly List<int>[] cells;
    private readonly float originX, originZ, cellSize;
    private readonly int columns, rows;

    public NavMeshRegion(NavMeshSurface surface, NavMeshData data)
    {
        this.surface = surface;
        // Read once, so the stored points do not follow later changes to the transform.
        var toWorld = surface.Transform.LocalToWorldMatrix;
        var ids = new List<int[]>();
        foreach (var p in data.UsablePolygons())
        {
            var source = data.polygons[p];
            // A copy, since the reversal below would otherwise reorder the asset's own array.
            var indices = source.indices!.ToArray();
            var points = indices.Select(i => Vector3.Transform(data.vertices[i], toWorld)).ToArray();
            // Wind every polygon the same way, so "outside" is the same side of each edge.
            if (NavMesh.TriArea2(points[0], points[1], points[2]) < 0)
            {
                Array.Reverse(points);
                // Reversed along with the points so that edge e means the same pair of vertices in
                // both arrays.
                Array.Reverse(indices);
            }
            ids.Add(indices);
            var polygon = new Polygon
            {
                points = points,
                neighbours = Enumerable.Repeat(-1, points.Length).ToArray(),
                area = source.area,
                cost = data.AreaCost(source.area),
            };
            polygon.centre = points.Aggregate(Vector3.Zero, (sum, v) => sum + v) / points.Length;
            polygon.normal = Normal(points);
            polygon.minX = points.Min(v => v.X);
            polygon.maxX = points.Max(v => v.X);
            polygon.minZ = points.Min(v => v.Z);
            polygon.maxZ = points.Max(v => v.Z);
            polygons.Add(polygon);
        }
        var byEdge = new Dictionary<(int, int), (int polygon, int edge)>();
        for (var p = 0; p < ids.Count; p++)
        {
            for (var e = 0; e < ids[p].Length; e++)
            {
                var edge = NavMeshData.Edge(ids[p][e], ids[p][(e + 1) % ids[p].Length]);
                // The first polygon with an edge stores it; the second removes it and links both
                // ways. Usable polygons share an edge at most in pairs, so no third one arrives.
                if (byEdge.Remove(edge, out var other))
                {
                    polygons[p].neighbours[e] = other.polygon;
                    polygons[other.polygon].neighbours[other.edge] = p;
                }
                else byEdge[edge] = (p, e);
            }
        }

        // Columns and rows stay 0 here, which Column and Row cannot clamp against, so Near checks
        // for an empty region first.
        if (polygons.Count == 0)
        {
            cells = Array.Empty<List<int>>();
            return;
        }
        originX = polygons.Min(p => p.minX);
        originZ = polygons.Min(p => p.minZ);
        var width = polygons.Max(p => p.maxX) - originX;
        var depth = polygons.Max(p => p.maxZ) - originZ;
        // The longer side gets about 64 cells: a 128 by 32 mesh has cells of 2, in 64 columns and
        // 16 rows. The minimum prevents division by zero when the extent is nil.
        cellSize = MathF.Max(MathF.Max(width, depth) / MaxGridSide, 1e-3f);
        columns = Math.Max(1, (int)MathF.Ceiling(width / cellSize));
        rows = Math.Max(1, (int)MathF.Ceiling(depth / cellSize));
        cells = new List<int>[columns * rows];
        for (var p = 0; p < polygons.Count; p++)
        {
            var poly = polygons[p];
            for (var r = Row(poly.minZ); r <= Row(poly.maxZ); r++)
                for (var c = Column(poly.minX); c <= Column(poly.maxX); c++)
                    (cells[c + r * columns] ??= new List<int>()).Add(p);
        }
    }

    /// <summary>
    /// Sums a term for every edge, so collinear corners do no harm, then flips the result to point
    /// up whatever the winding.
    /// </summary>
    private static Vector3 Normal(Vector3[] points)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (n.Y < 0) n = -n;
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>
    /// Clamping puts the far border, and points off the grid, in the outermost cells.
    /// </summary>
    private int Column(float x) => Math.Clamp((int)((x - originX) / cellSize), 0, columns - 1);

    private int Row(float z) => Math.Clamp((int)((z - originZ) / cellSize), 0, rows - 1);

    /// <summary>The polygons whose bounds come within <paramref name="reach"/> of the point in x–z, each once, in index order.</summary>
    public IEnumerable<int> Near(Vector3 point, float reach)
    {
        if (polygons.Count == 0) return Array.Empty<int>();
        // A polygon spanning several cells is met repeatedly; the set keeps it once and in order.
        var found = new SortedSet<int>();
        for (var r = Row(point.Z - reach); r <= Row(point.Z + reach); r++)
            for (var c = Column(point.X - reach); c <= Column(point.X + reach); c++)
                if (cells[c + r * columns] is { } list)
                    foreach (var p in list)
                    {
                        var poly = polygons[p];
                        if (point.X >= poly.minX - reach && point.X <= poly.maxX + reach && point.Z >= poly.minZ - reach && point.Z <= poly.maxZ + reach)
                            found.Add(p);
                    }
        return found;
    }

    public bool ContainsXZ(int p, Vector3 point)
    {
        var pts = polygons[p].points;
        // Needs the constructor's winding, where inside gives no negative area; the tolerance
        // admits points on an edge. Height is ignored.
        for (var i = 0; i < pts.Length; i++)
            if (NavMesh.TriArea2(pts[i], pts[(i + 1) % pts.Length], point) < -1e-6f) return false;
        return true;
    }

    /// <summary>The height of the polygon's plane under the point.</summary>
    public float HeightAt(int p, Vector3 point)
    {
        var poly = polygons[p];
        var n = poly.normal;
        var a = poly.points[0];
        if (MathF.Abs(n.Y) < 1e-6f) return a.Y;
        // Solves the plane equation for Y: with normal (-0.6, 0.8, 0) through the origin, x = 4
        // gives height 3.
        return a.Y - (n.X * (point.X - a.X) + n.Z * (point.Z - a.Z)) / n.Y;
    }

    /// <summary>The point of the polygon nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(int p, Vector3 point)
    {
        // Over the polygon, the answer lies straight above or below the point, not at the
        // perpendicular foot on a slope.
        if (ContainsXZ(p, point)) return new Vector3(point.X, HeightAt(p, point), point.Z);
        var pts = polygons[p].points;
        var best = pts[0];
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pts.Length; i++)
        {
            var candidate = NavMesh.ClosestOnSegment(pts[i], pts[(i + 1) % pts.Length], point);
            var distance = Vector3.DistanceSquared(candidate, point);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
            }
        }
        return best;
    }
}
