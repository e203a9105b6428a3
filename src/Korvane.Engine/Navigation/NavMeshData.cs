using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A navigation mesh authored as a configuration asset: vertices, convex polygons that are joined where
/// they share two vertex indices, and a travel cost per area (1 when absent; below 1 counts as 1).
/// A polygon that cannot be used is dropped with an error naming the file and where in it the fault is.
/// </summary>
public class NavMeshData : ConfigurationAsset
{
    public const int AreaCount = 32;

    public List<Vector3> vertices = new();
    public List<NavMeshPolygon> polygons = new();
    public float[]? areaCosts;

    private List<int>? usable;

    protected internal override void OnLoaded() => UsablePolygons();

    /// <summary>The cost of crossing a unit of the given area.</summary>
    public float AreaCost(int area)
    {
        if (areaCosts is null || area < 0 || area >= areaCosts.Length) return 1f;
        var cost = areaCosts[area];
        return float.IsFinite(cost) && cost > 1f ? cost : 1f;
    }

    /// <summary>The indices of the polygons that passed the checks, in file order; checked once.</summary>
    internal IReadOnlyList<int> UsablePolygons()
    {
        if (usable is not null) return usable;
        usable = new List<int>();
        var edges = new Dictionary<(int, int), int>();
        for (var p = 0; p < (polygons?.Count ?? 0); p++)
        {
            var fault = Check(polygons![p], p, edges);
            if (fault is null) usable.Add(p);
            else EngineLog.Error((AssetPath.Length > 0 ? AssetPath + ".json" : Name) + ": $.polygons[" + p + "]" + fault, this);
        }
        return usable;
    }

    private string? Check(NavMeshPolygon? polygon, int index, Dictionary<(int, int), int> edges)
    {
        if (polygon?.indices is not { } ids || ids.Length < 3) return ".indices: a polygon needs at least 3 vertices";
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] < 0 || ids[i] >= vertices.Count) return ".indices[" + i + "]: " + ids[i] + " is not a vertex index (there are " + vertices.Count + ")";
            if (Array.IndexOf(ids, ids[i], 0, i) >= 0) return ".indices[" + i + "]: vertex " + ids[i] + " is used twice in the polygon";
            var v = vertices[ids[i]];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) return ".indices[" + i + "]: vertex " + ids[i] + " is not finite";
        }
        if (polygon.area is < 0 or >= AreaCount) return ".area: " + polygon.area + " is not an area from 0 to 31";
        if (!IsConvex(ids) || !IsSimpleFan(ids)) return ": the polygon is not convex in x-z";
        var shared = new List<(int, int)>();
        for (var i = 0; i < ids.Length; i++)
        {
            var edge = Edge(ids[i], ids[(i + 1) % ids.Length]);
            if (edges.TryGetValue(edge, out var uses) && uses >= 2) return ": the edge from vertex " + edge.Item1 + " to " + edge.Item2 + " is already shared by two polygons";
            shared.Add(edge);
        }
        foreach (var edge in shared) edges[edge] = edges.GetValueOrDefault(edge) + 1;
        return null;
    }

    /// <summary>
    /// Whether every triangle of the fan from the first vertex turns the same way. Turning one way at every
    /// corner is not enough: a star turns one way at every corner too, but winds round twice.
    /// </summary>
    private bool IsSimpleFan(int[] ids)
    {
        var first = vertices[ids[0]];
        var sign = 0;
        for (var i = 1; i + 1 < ids.Length; i++)
        {
            var turn = NavMesh.TriArea2(first, vertices[ids[i]], vertices[ids[i + 1]]);
            if (MathF.Abs(turn) < 1e-9f) continue;
            var s = Math.Sign(turn);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    internal static (int, int) Edge(int a, int b) => a < b ? (a, b) : (b, a);

    private bool IsConvex(int[] ids)
    {
        var sign = 0;
        for (var i = 0; i < ids.Length; i++)
        {
            var a = vertices[ids[i]];
            var b = vertices[ids[(i + 1) % ids.Length]];
            var c = vertices[ids[(i + 2) % ids.Length]];
            var turn = NavMesh.TriArea2(a, b, c);
            if (MathF.Abs(turn) < 1e-9f) continue;
            var s = Math.Sign(turn);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return sign != 0;
    }
}
