using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Pathing;

/// <summary>A grid drawn as text, top line the highest row: '#' blocked, a digit an extra entry cost, S and E the ends (X a blocked end).</summary>
internal sealed record DrawnGrid(Graph Graph, Vector3 Start, Vector3 End)
{
    public static DrawnGrid Draw(bool diagonals, params string[] picture) => Named("default", diagonals, picture);

    public static DrawnGrid Named(string name, bool diagonals, params string[] picture)
    {
        var rows = picture.Length;
        var cols = picture[0].Length;
        var graph = new Graph(rows, cols, 1f, name, diagonals, Vector3.Zero);
        Vector3 start = default, end = default;
        for (var line = 0; line < rows; line++)
        {
            var row = rows - 1 - line;
            for (var column = 0; column < cols; column++)
            {
                var loc = column + row * cols;
                var cell = picture[line][column];
                if (cell is '#' or 'X' or 'O') graph.disabledNodes![loc] = true;
                if (char.IsDigit(cell)) graph.incomingCostModifications![loc] = cell - '0';
                if (cell is 'S' or 'O') start = new Vector3(column, row, 0);
                if (cell is 'E' or 'X') end = new Vector3(column, row, 0);
            }
        }
        graph.GenerateNodes();
        return new DrawnGrid(graph, start, end);
    }
}

/// <summary>A fresh world with a host whose child "Pathing" carries the path service.</summary>
public abstract class PathingFixture : IDisposable
{
    protected PathingFixture(bool withService = true)
    {
        EngineLoop.Reset();
        Host = new GameObject("Conductor");
        Host.SetActive(false);
        Host.AddComponent<Conductor>();
        if (withService)
        {
            var child = new GameObject("Pathing");
            child.Transform.SetParent(Host.Transform, false);
            Service = child.AddComponent<PathingService>();
        }
        Host.SetActive(true);
        EngineLoop.Step();
    }

    protected GameObject Host { get; }

    protected PathingService Service { get; } = null!;

    public void Dispose() => EngineLoop.Reset();

    /// <summary>The points of a resolved answer, top of the stack first.</summary>
    protected static Vector3[] Points(Deferred answer)
    {
        Assert.True(answer.called, "the path request has not resolved");
        return Assert.IsType<Stack<Vector3>>(answer.result).ToArray();
    }

    protected static Vector3 At(float x, float y, float z = 0f) => new(x, y, z);

    protected Waypoint Post(string name, Vector3 position, string group = "default")
    {
        var post = new GameObject(name);
        post.Transform.Position = position;
        var waypoint = post.AddComponent<Waypoint>();
        waypoint.group = group;
        return waypoint;
    }

    protected static void Link(params Waypoint[] chain)
    {
        for (var i = 0; i + 1 < chain.Length; i++) chain[i].neighbors!.Add(chain[i + 1]);
    }
}

/// <summary>A wall clock that moves by a fixed step each time it is read, so a budget of 0 runs out after every check.</summary>
internal sealed class TickingClock
{
    public double now = 100;
    public double step;

    public TickingClock(double step) => this.step = step;

    public double Read() => now += step;
}
