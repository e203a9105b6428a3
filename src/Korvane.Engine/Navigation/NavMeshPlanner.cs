using System.Numerics;

namespace Korvane.Engine;

/// <summary>The search, string pulling and ray walk behind <see cref="NavMesh"/>.</summary>
internal static class NavMeshPlanner
{
    /// <summary>
    /// A* over polygon adjacency: a step costs the distance between the points where the route enters and
    /// leaves a polygon (portal midpoints) times that polygon's area cost; the estimate is the straight
    /// distance to the end; ties go to the lower polygon index. Without a route to the end polygon (or with
    /// none given) the corridor leads to the reached polygon nearest the target.
    /// </summary>
    public static List<int> Corridor(NavMeshRegion region, int start, Vector3 from, int goal, Vector3 end, int areaMask, Vector3 target, out bool reached)
    {
        var polys = region.polygons;
        var count = polys.Count;
        var cost = new float[count + 1];
        var entry = new Vector3[count];
        var parent = new int[count + 1];
        var closed = new bool[count + 1];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, (float, int)>();
        cost[start] = 0f;
        entry[start] = from;
        parent[start] = -1;
        open.Enqueue(start, (Vector3.Distance(from, end), start));
        var goalNode = count;
        reached = false;
        while (open.TryDequeue(out var current, out _))
        {
            if (closed[current]) continue;
            closed[current] = true;
            if (current == goalNode)
            {
                reached = true;
                break;
            }
            var poly = polys[current];
            if (current == goal)
            {
                var total = cost[current] + Vector3.Distance(entry[current], end) * poly.cost;
                if (total < cost[goalNode])
                {
                    cost[goalNode] = total;
                    parent[goalNode] = current;
                    open.Enqueue(goalNode, (total, goalNode));
                }
            }
            for (var e = 0; e < poly.neighbours.Length; e++)
            {
                var next = poly.neighbours[e];
                if (next < 0 || closed[next] || (areaMask & (1 << polys[next].area)) == 0) continue;
                var portal = (poly.points[e] + poly.points[(e + 1) % poly.points.Length]) / 2f;
                var step = cost[current] + Vector3.Distance(entry[current], portal) * poly.cost;
                if (!(step < cost[next])) continue;
                cost[next] = step;
                entry[next] = portal;
                parent[next] = current;
                open.Enqueue(next, (step + Vector3.Distance(portal, end), next));
            }
        }

        var last = reached ? parent[goalNode] : Nearest(region, closed, target, start);
        var corridor = new List<int>();
        for (var p = last; p >= 0; p = parent[p]) corridor.Add(p);
        corridor.Reverse();
        return corridor;
    }

    private static int Nearest(NavMeshRegion region, bool[] reachedPolygons, Vector3 target, int fallback)
    {
        var best = fallback;
        var bestDistance = float.PositiveInfinity;
        for (var p = 0; p < region.polygons.Count; p++)
        {
            if (!reachedPolygons[p]) continue;
            var distance = Vector3.Distance(region.ClosestPoint(p, target), target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = p;
            }
        }
        return best;
    }

    /// <summary>The funnel algorithm: the corners of the shortest line from start to end through the corridor's portals.</summary>
    public static void Funnel(NavMeshRegion region, List<int> corridor, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        var lefts = new List<Vector3> { start };
        var rights = new List<Vector3> { start };
        for (var i = 0; i + 1 < corridor.Count; i++)
        {
            var poly = region.polygons[corridor[i]];
            var e = Array.IndexOf(poly.neighbours, corridor[i + 1]);
            var a = poly.points[e];
            var b = poly.points[(e + 1) % poly.points.Length];
            // Seen from inside the polygon, the edge runs one way round; the funnel wants its two sides.
            if (NavMesh.TriArea2(poly.centre, a, b) > 0)
            {
                lefts.Add(a);
                rights.Add(b);
            }
            else
            {
                lefts.Add(b);
                rights.Add(a);
            }
        }
        lefts.Add(end);
        rights.Add(end);

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var newLeft = lefts[i];
            var newRight = rights[i];
            if (NavMesh.TriArea2(apex, right, newRight) <= 0f)
            {
                if (Same(apex, right) || NavMesh.TriArea2(apex, left, newRight) > 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavMesh.TriArea2(apex, left, newLeft) >= 0f)
            {
                if (Same(apex, left) || NavMesh.TriArea2(apex, right, newLeft) < 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
    }

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private static void AddCorner(List<Vector3> corners, Vector3 point)
    {
        if (corners.Count > 0 && Same(corners[^1], point) && MathF.Abs(corners[^1].Y - point.Y) < 1e-4f) return;
        corners.Add(point);
    }

    /// <summary>
    /// Follows the segment from polygon to polygon through the edges it crosses. Stops where it leaves the
    /// mesh or enters an area outside the mask, with the point and the edge's normal facing back along it.
    /// </summary>
    public static (bool blocked, int polygon) Walk(NavMeshRegion region, int polygon, Vector3 from, Vector3 to, int areaMask, out Vector3 stop, out Vector3 normal)
    {
        stop = to;
        normal = Vector3.Zero;
        var dx = to.X - from.X;
        var dz = to.Z - from.Z;
        var entered = -1;
        for (var guard = 0; guard <= region.polygons.Count; guard++)
        {
            var poly = region.polygons[polygon];
            var exit = float.PositiveInfinity;
            var exitEdge = -1;
            for (var e = 0; e < poly.points.Length; e++)
            {
                if (poly.neighbours[e] == entered && entered >= 0) continue;
                var a = poly.points[e];
                var b = poly.points[(e + 1) % poly.points.Length];
                // Outward normal of the edge in x–z for the winding the region gives its polygons.
                var nx = -(b.Z - a.Z);
                var nz = b.X - a.X;
                var denominator = nx * dx + nz * dz;
                if (denominator <= 1e-12f) continue;
                var t = (nx * (a.X - from.X) + nz * (a.Z - from.Z)) / denominator;
                if (t < exit)
                {
                    exit = t;
                    exitEdge = e;
                }
            }
            if (exitEdge < 0 || exit >= 1f) return (false, polygon);
            var next = poly.neighbours[exitEdge];
            if (next >= 0 && (areaMask & (1 << region.polygons[next].area)) != 0)
            {
                entered = polygon;
                polygon = next;
                continue;
            }
            var t0 = Math.Max(exit, 0f);
            var at = new Vector3(from.X + dx * t0, 0f, from.Z + dz * t0);
            at.Y = region.HeightAt(polygon, at);
            stop = at;
            var ea = poly.points[exitEdge];
            var eb = poly.points[(exitEdge + 1) % poly.points.Length];
            normal = Vector3.Normalize(new Vector3(eb.Z - ea.Z, 0f, -(eb.X - ea.X)));
            return (true, polygon);
        }
        return (false, polygon);
    }
}
