using System.Numerics;
using Korvane.Engine;

namespace Korvane.AI;

/// <summary>
/// The A* search over a waypoint group, one expansion at a time. Links are followed one way and may lead
/// into other groups; a destroyed or missing neighbour is passed over. One instance serves every search and
/// puts the state of each waypoint it touched back to <see cref="WaypointState.Default"/> when it ends.
/// </summary>
internal sealed class WaypointSearch
{
    private readonly List<Waypoint> frontier = new();
    private readonly List<Waypoint> explored = new();
    private Waypoint? end;
    private Waypoint? found;
    private Vector3 origin;

    public bool HasOpen => frontier.Count > 0;

    /// <summary>Sets up a search; answers the path at once when there is nothing to search.</summary>
    public Stack<Vector3>? Begin(List<Waypoint> group, Vector3 origin, Vector3 destination)
    {
        var start = Nearest(group, origin);
        end = Nearest(group, destination);
        found = null;
        this.origin = origin;
        if (start is null || end is null) return new Stack<Vector3>();
        if (ReferenceEquals(start, end))
        {
            var single = new Stack<Vector3>(1);
            single.Push(end.Position);
            return single;
        }
        start.previous = null;
        start.waypointState = WaypointState.Open;
        start.g = 0f;
        frontier.Add(start);
        return null;
    }

    /// <summary>The nearest live waypoint by 3D distance; the earlier one wins a tie.</summary>
    private static Waypoint? Nearest(List<Waypoint> group, Vector3 point)
    {
        Waypoint? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var waypoint in group)
        {
            if (!waypoint.Exists()) continue;
            var distance = Vector3.Distance(waypoint.Position, point);
            // A waypoint at NaN is nearest to nothing, rather than winning every later comparison.
            if (float.IsNaN(distance)) distance = float.PositiveInfinity;
            if (best is not null && !(distance < bestDistance)) continue;
            best = waypoint;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>Expands the cheapest waypoint on the frontier; true when it is the goal.</summary>
    public bool Expand()
    {
        var last = frontier.Count - 1;
        var current = frontier[last];
        frontier.RemoveAt(last);
        current.waypointState = WaypointState.Closed;
        explored.Add(current);
        // A waypoint destroyed while the search waited for a frame leads nowhere, even when it was the end.
        if (!current.Exists()) return false;
        if (ReferenceEquals(current, end))
        {
            found = current;
            return true;
        }
        if (current.neighbors is null) return false;
        var here = current.Position;
        var goal = end!.Position;
        foreach (var next in current.neighbors)
        {
            if (!next.Exists() || next.waypointState != WaypointState.Default) continue;
            var there = next.Position;
            next.previous = current;
            next.g = current.g + Vector3.Distance(here, there);
            next.h = Vector3.Distance(there, goal);
            frontier.AddSorted(next);
            // Marked only once it is on the frontier, so the clean-up after a failed search reaches every mark.
            next.waypointState = WaypointState.Open;
        }
        return false;
    }

    /// <summary>The path found (empty when none); every touched waypoint goes back to its default state.</summary>
    public Stack<Vector3> Finish()
    {
        Stack<Vector3> path;
        if (found is null)
        {
            path = new Stack<Vector3>();
        }
        else
        {
            var count = 1;
            for (var waypoint = found; waypoint.previous is not null; waypoint = waypoint.previous) count++;
            path = new Stack<Vector3>(count);
            for (var waypoint = found; waypoint.previous is not null; waypoint = waypoint.previous) path.Push(waypoint.Position);
            path.Push(origin);
        }
        Clean();
        return path;
    }

    public void Clean()
    {
        foreach (var waypoint in frontier) waypoint.waypointState = WaypointState.Default;
        foreach (var waypoint in explored) waypoint.waypointState = WaypointState.Default;
        frontier.Clear();
        explored.Clear();
        end = found = null;
    }
}
