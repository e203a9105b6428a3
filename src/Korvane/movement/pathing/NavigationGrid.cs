using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>
/// Carries one grid graph over the 2D box collider of its object. The graph is built while authoring
/// (<see cref="RebuildGraph"/>) and stored with the scene; at start the grid marks the cells that obstacle
/// colliders with a <see cref="ModifyPath"/> cover, makes and links the nodes (so blocked cells are never
/// linked) and registers the graph with the path service. Obstacles are read only then.
/// </summary>
public class NavigationGrid : Behaviour
{
    private const string NoModifyPath =
        "Objects will only block a NavigationGrid if they are on a specified layer and have an attached ModifyPath script attached.";
    private const string IgnoredModifyPath =
        "Objects with a ModifyPath script that does not block a path or have a modified cost will be ignored.";

    public float cellSize = 0.5f;
    public bool includeDiagonals;
    public string? group = "default";
    public List<string?>? colliderLayers = new();
    public Graph? graph;

    // Set once the graph was offered to the service, so a grid that refused to start never unregisters another's.
    private bool offered;

    public BoxCollider2D? boundingBox => GetComponent<BoxCollider2D>();

    /// <summary>Sizes a new graph to the bounding box. An authoring step: nothing calls it while the game runs.</summary>
    public void RebuildGraph()
    {
        var box = boundingBox;
        if (box is null)
        {
            EngineLog.Error("A NavigationGrid needs a BoxCollider2D on '" + GameObject.Name + "' to size its graph.", this);
            return;
        }
        if (!float.IsFinite(cellSize) || cellSize <= 0f)
        {
            EngineLog.Error("The NavigationGrid on '" + GameObject.Name + "' needs a cellSize above 0, not " + cellSize + ".", this);
            return;
        }
        var watch = Stopwatch.StartNew();
        var size = box.Size;
        var across = Math.Ceiling((double)size.X / cellSize);
        var down = Math.Ceiling((double)size.Y / cellSize);
        if (!(across >= 0 && down >= 0) || across * down > Graph.MaxCells)
        {
            EngineLog.Error("The NavigationGrid on '" + GameObject.Name + "' cannot divide a box of " + size.X + " by " + size.Y +
                " into cells of " + cellSize + ": a grid holds at most " + Graph.MaxCells + " cells.", this);
            return;
        }
        var cols = (int)across;
        var rows = (int)down;
        var position = Transform.Position;
        var minPos = new Vector3(position.X - size.X / 2f + cellSize / 2f, position.Y - size.Y / 2f + cellSize / 2f, 0f);
        graph = new Graph(rows, cols, cellSize, group ?? "", includeDiagonals, minPos);
        EngineLog.Info(string.Format("Generated Graph with {0} nodes in {1} seconds", cols * rows, watch.Elapsed.TotalSeconds), this);
    }

    protected override void Start()
    {
        var service = PathingService.Find(this);
        if (service is null || graph is null) return;
        if (graph.CheckAndComplete() is { } fault)
        {
            EngineLog.Error("The NavigationGrid on '" + GameObject.Name + "' cannot use its graph: " + fault.field + " " + fault.problem + ".", this);
            return;
        }
        RefreshObstacles();
        graph.GenerateNodes();
        offered = true;
        service.RegisterGridGraph(graph);
    }

    protected override void OnDestroy()
    {
        if (!offered || graph is null) return;
        Conductor.instance?.GetLocalServiceByInterface<IPathingService>()?.UnregisterGridGraph(graph);
    }

    /// <summary>Marks the cells under every obstacle on the listed layers: blocked, or dearer to enter.</summary>
    public void RefreshObstacles()
    {
        if (graph?.disabledNodes is null || graph.incomingCostModifications is null || graph.length == 0) return;
        var layers = 0u;
        foreach (var name in colliderLayers ?? [])
        {
            var layer = name is null ? -1 : LayerMask.NameToLayer(name);
            if (layer >= 0) layers |= 1u << layer;
        }
        if (layers == 0) return;

        var visited = new bool[graph.length];
        var marked = new bool[graph.length];
        var pending = new Stack<int>();
        foreach (var collider in GameObject.FindObjectsOfType<Collider2D>())
        {
            if (!collider.IsActiveAndEnabled || (layers & (1u << collider.GameObject.Layer)) == 0) continue;
            var modifier = collider.GetComponent<ModifyPath>();
            if (modifier is null)
            {
                EngineLog.Warning(NoModifyPath, collider.GameObject);
                continue;
            }
            if (!modifier.blockPath && modifier.costModifier == 0f)
            {
                EngineLog.Warning(IgnoredModifyPath, collider.GameObject);
                continue;
            }
            Array.Clear(visited);
            Array.Clear(marked);
            pending.Clear();
            pending.Push(graph.GetClosestNodeLoc(collider.Transform.Position));
            while (pending.Count > 0)
            {
                var loc = pending.Pop();
                if (visited[loc] || marked[loc]) continue;
                visited[loc] = true;
                if (!CheckCollision(loc, collider, pending)) continue;
                if (modifier.blockPath) graph.disabledNodes[loc] = true;
                else graph.incomingCostModifications[loc] = modifier.costModifier;
                marked[loc] = true;
            }
        }
    }

    /// <summary>Whether a corner or the centre of the cell lies inside the collider; if so its neighbours are queued.</summary>
    public bool CheckCollision(int node, Collider2D collider, Stack<int> stack)
    {
        foreach (var point in graph!.GetNodeCornersAndCenter(node))
        {
            if (!collider.OverlapPoint(point)) continue;
            foreach (var neighbour in graph.GetNeighbors(node)) stack.Push(neighbour);
            return true;
        }
        return false;
    }
}
