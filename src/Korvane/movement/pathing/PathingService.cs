using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>
/// The path service. Waypoint groups and grid graphs register with it by name; requests for paths over
/// them wait in one queue and are served one at a time, in arrival order, by a task on the service's
/// object that gives up the rest of a frame once a search has used <see cref="maxSecondsPerFrame"/> of real
/// time. Every request resolves, with an empty stack when there is no path or the service could not serve
/// it (its object switched off or destroyed, a search that failed); none fails.
/// </summary>
public class PathingService : ServiceBehaviour, IPathingService
{
    /// <summary>A queued request: the two ends, the group or graph to search, and the caller's answer.</summary>
    public readonly record struct PathRequest(Vector3 origin, Vector3 terminus, string? group, Deferred deferred);

    public PathingType defaultPathingType = PathingType.Navmesh;
    public bool optimizeGraphPaths = true;
    public float maxSecondsPerFrame = 0.02f;

    [NonSerializedField] public Dictionary<string, List<Waypoint>> groups = new(StringComparer.Ordinal);
    [NonSerializedField] public Dictionary<string, Graph> graphs = new(StringComparer.Ordinal);
    [NonSerializedField] public bool processing;
    [NonSerializedField] public Queue<PathRequest> reqQueue = new();

    private readonly GridSearch gridSearch = new();
    private readonly WaypointSearch waypointSearch = new();
    private PathRequest? serving;
    // Bumped whenever the serving task is given up, so a task ended from inside its own step goes no further.
    private int generation;

    /// <summary>
    /// The service for a pathing component of the scene, or null after logging why: these components
    /// cannot work without a host and the service.
    /// </summary>
    internal static IPathingService? Find(EngineObject asker)
    {
        var host = Conductor.instance;
        if (host is null)
        {
            EngineLog.Error(Waypoint.ConductorRequired, asker);
            return null;
        }
        var service = host.GetLocalServiceByInterface<IPathingService>();
        if (service is null) EngineLog.Error(Waypoint.ServiceRequired, asker);
        return service;
    }

    public virtual void Initialize(Conductor conductor)
    {
    }

    public virtual Deferred Stop() => Deferred.Succeed(true);

    public virtual void RegisterWaypoint(Waypoint waypoint)
    {
        ArgumentNullException.ThrowIfNull(waypoint);
        if (!groups.TryGetValue(waypoint.GroupName, out var members))
        {
            members = new List<Waypoint>();
            groups[waypoint.GroupName] = members;
        }
        members.Add(waypoint);
    }

    public virtual void UnregisterWaypoint(Waypoint waypoint)
    {
        ArgumentNullException.ThrowIfNull(waypoint);
        if (groups.TryGetValue(waypoint.GroupName, out var members))
        {
            members.Remove(waypoint);
            return;
        }
        EngineLog.Error(string.Format(
            "No waypoint with Group {0} has ever been added to the PathingService, or the group name was changed at runtime.",
            waypoint.GroupName), this);
    }

    public virtual void RegisterGridGraph(Graph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var name = graph.groupName ?? "";
        if (graphs.TryAdd(name, graph)) return;
        EngineLog.Warning(string.Format(
            "PathingService is already tracking a graph named {0}. You are either attempting to register a graph twice, or attempting to register two graphs with the same name, neither of which is allowed",
            name), this);
    }

    public virtual void UnregisterGridGraph(Graph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var name = graph.groupName ?? "";
        if (graphs.Remove(name)) return;
        EngineLog.Warning(string.Format(
            "The PathingService does not have agraph with the groupName {0} being tracked, so it cannot Unregister it.", name), this);
    }

    public virtual Deferred FindPath(Vector3 origin, Vector3 destination) => FindPath(origin, destination, defaultPathingType);

    public virtual Deferred FindPath(Vector3 origin, Vector3 destination, PathingType type)
    {
        switch (type)
        {
            case PathingType.StraightLine:
                var line = new Stack<Vector3>(1);
                line.Push(destination);
                return Deferred.Succeed(line);
            case PathingType.Waypoint:
                return FindWaypointPath(origin, destination, "default");
            case PathingType.Navmesh:
                return Deferred.Succeed(NavmeshPath(origin, destination));
            default:
                EngineLog.Warning("Invalid path type request!", this);
                return Deferred.Succeed(new Stack<Vector3>());
        }
    }

    /// <summary>The navigation mesh's corners over areas 0 to 7, the first corner on top; empty without a complete path.</summary>
    private static Stack<Vector3> NavmeshPath(Vector3 origin, Vector3 destination)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(origin, destination, 255, path)) return new Stack<Vector3>();
        var corners = path.Corners;
        var stack = new Stack<Vector3>(corners.Length);
        for (var i = corners.Length - 1; i >= 0; i--) stack.Push(corners[i]);
        return stack;
    }

    public virtual IPathingManager AddManagerComponent(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return defaultPathingType switch
        {
            PathingType.StraightLine => obj.AddComponent<StraightLinePathingManager>(),
            PathingType.Waypoint => obj.AddComponent<WaypointPathingManager>(),
            _ => obj.AddComponent<NavmeshPathingManager>(),
        };
    }

    public virtual Deferred FindWaypointPath(Vector3 origin, Vector3 terminus, string? groupOrGraph)
    {
        var deferred = new Deferred();
        // A switched-off service cannot run its task; the caller hears so at once rather than never.
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            deferred.Callback(new Stack<Vector3>());
            return deferred;
        }
        reqQueue.Enqueue(new PathRequest(origin, terminus, groupOrGraph, deferred));
        if (processing) return deferred;
        processing = true;
        var task = StartCoroutine(Serve(generation));
        if (task is null || task.IsDone) GiveUpServing();
        else task.Ended += _ => GiveUpServing();
        return deferred;
    }

    private IEnumerator Serve(int run)
    {
        while (reqQueue.Count > 0)
        {
            var request = reqQueue.Dequeue();
            serving = request;
            Stack<Vector3>? path = null;
            var name = string.IsNullOrEmpty(request.group) ? "default" : request.group;
            var gridSearching = false;
            try
            {
                if (groups.TryGetValue(name, out var members))
                {
                    path = waypointSearch.Begin(members, request.origin, request.terminus);
                }
                else if (graphs.TryGetValue(name, out var graph))
                {
                    gridSearching = true;
                    path = gridSearch.Begin(graph, request.origin, request.terminus);
                }
                else
                {
                    EngineLog.Error(string.Format("You are trying to get a path from waypoint group or graph {0}, which does not exist", name), this);
                    path = new Stack<Vector3>();
                }
            }
            catch (Exception ex)
            {
                path = Failed(ex);
            }

            if (path is null)
            {
                var noted = WallClock.Seconds;
                var resumed = false;
                while (true)
                {
                    var hasOpen = gridSearching ? gridSearch.HasOpen : waypointSearch.HasOpen;
                    if (!resumed && hasOpen && WallClock.Seconds - noted > maxSecondsPerFrame)
                    {
                        if (!gridSearching) EngineLog.Info("Yielded due to time slicing", this);
                        yield return null;
                        if (run != generation) yield break;
                        noted = WallClock.Seconds;
                        resumed = true;
                        continue;
                    }
                    resumed = false;
                    try
                    {
                        if (!hasOpen || (gridSearching ? gridSearch.Expand() : waypointSearch.Expand()))
                        {
                            path = gridSearching ? gridSearch.Finish(optimizeGraphPaths) : waypointSearch.Finish();
                            break;
                        }
                    }
                    catch (Exception ex)
                    {
                        path = Failed(ex);
                        break;
                    }
                }
            }

            serving = null;
            request.deferred.Callback(path);
            if (run != generation) yield break;
        }
        processing = false;
    }

    /// <summary>A search that threw answers its request with no path; the requests behind it are still served.</summary>
    private Stack<Vector3> Failed(Exception ex)
    {
        EngineLog.Exception(ex, this);
        gridSearch.Clean();
        waypointSearch.Clean();
        return new Stack<Vector3>();
    }

    /// <summary>
    /// The serving task ended before the queue was empty (its object was switched off or destroyed): leave
    /// every node and waypoint clean and answer the request being served and all waiting ones with no path.
    /// </summary>
    private void GiveUpServing()
    {
        if (!processing) return;
        processing = false;
        generation++;
        gridSearch.Clean();
        waypointSearch.Clean();
        var pending = new List<Deferred>(reqQueue.Count + 1);
        if (serving is { } current) pending.Add(current.deferred);
        serving = null;
        while (reqQueue.Count > 0) pending.Add(reqQueue.Dequeue().deferred);
        foreach (var deferred in pending) deferred.Callback(new Stack<Vector3>());
    }
}
