using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Queries over the navigation meshes of the enabled <see cref="NavMeshSurface"/>s: the nearest point on
/// the mesh, paths as corners, and rays that stop at the mesh's edge. Surfaces are not joined: a path
/// never leads from one to another. Area masks have one bit per area; <see cref="AllAreas"/> is every area.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>How far off the mesh the ends of a path or a ray may lie and still be mapped onto it.</summary>
    public const float QueryDistance = 2f;

    private static readonly List<NavMeshRegion> regions = new();

    /// <summary>Raised when a surface comes or goes, so agents can find their footing again.</summary>
    internal static event Action? Changed;

    static NavMesh()
    {
        EngineLoop.Resetting += static () =>
        {
            regions.Clear();
            Changed = null;
        };
    }

    internal static void AddSurface(NavMeshSurface surface)
    {
        if (surface.navMeshData is null) return;
        regions.RemoveAll(r => r.surface == surface);
        regions.Add(new NavMeshRegion(surface, surface.navMeshData));
        Changed?.Invoke();
    }

    internal static void RemoveSurface(NavMeshSurface surface)
    {
        if (regions.RemoveAll(r => r.surface == surface) > 0) Changed?.Invoke();
    }

    /// <summary>Twice the signed area of the triangle in x–z; positive when c lies to one fixed side of a→b.</summary>
    internal static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        var abx = b.X - a.X;
        var abz = b.Z - a.Z;
        var acx = c.X - a.X;
        var acz = c.Z - a.Z;
        return acx * abz - abx * acz;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        if (length <= 0f) return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / length, 0f, 1f);
        return a + ab * t;
    }

    private static bool InMask(int area, int areaMask) => (areaMask & (1 << area)) != 0;

    /// <summary>The mesh point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>, over the areas of the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        if (!Locate(sourcePosition, maxDistance, areaMask, out var region, out var polygon, out var point)) return false;
        var poly = region.polygons[polygon];
        hit = new NavMeshHit { position = point, normal = poly.normal, distance = Vector3.Distance(point, sourcePosition), mask = 1 << poly.area, hit = true };
        return true;
    }

    /// <summary>The nearest polygon of any surface to the point, within the reach; ties go to the earlier surface and polygon.</summary>
    internal static bool Locate(Vector3 point, float reach, int areaMask, out NavMeshRegion region, out int polygon, out Vector3 onMesh)
    {
        region = null!;
        polygon = -1;
        onMesh = default;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || !(reach >= 0f)) return false;
        var best = float.PositiveInfinity;
        foreach (var candidate in regions)
        {
            foreach (var p in candidate.Near(point, reach))
            {
                if (!InMask(candidate.polygons[p].area, areaMask)) continue;
                var closest = candidate.ClosestPoint(p, point);
                var distance = Vector3.Distance(closest, point);
                if (distance > reach || !(distance < best)) continue;
                best = distance;
                region = candidate;
                polygon = p;
                onMesh = closest;
            }
        }
        return polygon >= 0;
    }

    /// <summary>
    /// Plans a path between the points mapped onto the mesh; true only when it reaches the end. When the end
    /// cannot be reached the path leads to the reachable point nearest it and is partial.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, areaMask, path, null, out _);

    /// <summary>The same, also giving the polygons the path runs through and the surface they belong to.</summary>
    internal static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path, HashSet<int>? corridorPolygons, out NavMeshRegion? onRegion)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        corridorPolygons?.Clear();
        onRegion = null;
        // A target that is not a point cannot be walked toward, not even partly.
        if (!float.IsFinite(targetPosition.X) || !float.IsFinite(targetPosition.Y) || !float.IsFinite(targetPosition.Z)) return false;
        if (!Locate(sourcePosition, QueryDistance, areaMask, out var region, out var startPolygon, out var start)) return false;
        var reachable = Locate(targetPosition, QueryDistance, areaMask, out var endRegion, out var endPolygon, out var end);
        if (!reachable || endRegion != region) endPolygon = -1;
        var corridor = NavMeshPlanner.Corridor(region, startPolygon, start, endPolygon, end, areaMask, targetPosition, out var reached);
        corridorPolygons?.UnionWith(corridor);
        onRegion = region;
        if (!reached)
        {
            var last = corridor[^1];
            end = region.ClosestPoint(last, targetPosition);
        }
        NavMeshPlanner.Funnel(region, corridor, start, end, path.CornerList);
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return reached;
    }

    /// <summary>
    /// Walks from <paramref name="sourcePosition"/> toward <paramref name="targetPosition"/> over the mesh; true
    /// when the mesh's edge or an area outside the mask comes first. A start off the mesh hits at once.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { position = sourcePosition, hit = true };
        if (!LocateUnder(sourcePosition, areaMask, out var region, out var polygon))
            return true;
        var walked = NavMeshPlanner.Walk(region, polygon, sourcePosition, targetPosition, areaMask, out var blockedAt, out var normal);
        if (!walked.blocked)
        {
            hit = new NavMeshHit { position = targetPosition, normal = Vector3.Zero, distance = Vector3.Distance(sourcePosition, targetPosition), mask = 1 << region.polygons[walked.polygon].area, hit = false };
            return false;
        }
        hit = new NavMeshHit { position = blockedAt, normal = normal, distance = Vector3.Distance(sourcePosition, blockedAt), mask = 1 << region.polygons[walked.polygon].area, hit = true };
        return true;
    }

    /// <summary>The polygon right under (or over) the point, within the query distance in height.</summary>
    internal static bool LocateUnder(Vector3 point, int areaMask, out NavMeshRegion region, out int polygon)
    {
        region = null!;
        polygon = -1;
        var best = float.PositiveInfinity;
        foreach (var candidate in regions)
            foreach (var p in candidate.Near(point, 0f))
            {
                if (!InMask(candidate.polygons[p].area, areaMask) || !candidate.ContainsXZ(p, point)) continue;
                var height = MathF.Abs(candidate.HeightAt(p, point) - point.Y);
                if (height > QueryDistance || !(height < best)) continue;
                best = height;
                region = candidate;
                polygon = p;
            }
        return polygon >= 0;
    }
}
