using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>
/// Answers requests for paths. Every answer is a <see cref="Deferred"/> that resolves with a
/// <see cref="Stack{T}"/> of 3D points, the first point to go to on top; an empty stack means no path.
/// </summary>
public interface IPathingService : IService
{
    void RegisterWaypoint(Waypoint waypoint);

    void UnregisterWaypoint(Waypoint waypoint);

    void RegisterGridGraph(Graph graph);

    void UnregisterGridGraph(Graph graph);

    /// <summary>Queues a search over the waypoint group, or else the grid graph, of that name ("default" when empty).</summary>
    Deferred FindWaypointPath(Vector3 origin, Vector3 terminus, string? groupOrGraph);

    /// <summary>Adds a new agent of the preferred kind to the object; it does not look for one already there.</summary>
    IPathingManager AddManagerComponent(GameObject obj);

    Deferred FindPath(Vector3 origin, Vector3 destination);

    Deferred FindPath(Vector3 origin, Vector3 destination, PathingType type);
}
