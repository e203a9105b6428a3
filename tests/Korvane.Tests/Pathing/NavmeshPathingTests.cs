/*
 * Checks movement and path finding on a navigation mesh. The constructor lays a floor in the XZ
 * plane for each test, and Walker puts an agent on it or beside it. One test asks the
 * PathingService for corners; the others set the agent's Destination, run frames and look at where
 * it stands and whether it is moving.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;

namespace Korvane.Tests.Pathing;

/// <summary>The navigation-mesh agent and path kind over a 10 × 10 floor with a 2 × 2 crate in its middle.</summary>
public sealed class NavmeshPathingTests : PathingFixture
{
    public NavmeshPathingTests()
    {
        var data = ConfigurationAsset.CreateInstance<NavMeshData>();
        data.vertices = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(4, 0, 4), new(6, 0, 4), new(6, 0, 6), new(4, 0, 6)];
        // Four quads run round the crate, each joining one outer edge to one inner edge. The
        // square from 4 to 6 belongs to no polygon and so is a hole.
        data.polygons =
        [
            new NavMeshPolygon { indices = [0, 1, 5, 4] }, new NavMeshPolygon { indices = [1, 2, 6, 5] },
            new NavMeshPolygon { indices = [2, 3, 7, 6] }, new NavMeshPolygon { indices = [3, 0, 4, 7] },
        ];
        var surface = new GameObject("Floor").AddComponent<NavMeshSurface>();
        // The surface is off while it gets its data, so that switching it on happens with the mesh
        // in place.
        surface.Enabled = false;
        surface.navMeshData = data;
        surface.Enabled = true;
    }

    private static NavmeshPathingManager Walker(Vector3 at)
    {
        var body = new GameObject("Walker");
        body.Transform.Position = at;
        return body.AddComponent<NavmeshPathingManager>();
    }

    /// <summary>
    /// Both ways round the crate are equally long, and the test fixes the one along x = 6. The
    /// first call names no kind and so goes through the service's default kind.
    /// </summary>
    [Fact]
    public void The_mesh_path_kind_answers_the_corners_first_corner_on_top_and_nothing_off_the_mesh()
    {
        Assert.Equal([At(5, 0, 1), At(6, 0, 4), At(6, 0, 6), At(5, 0, 9)], Points(Service.FindPath(At(5, 0, 1), At(5, 0, 9))));
        Assert.Empty(Points(Service.FindPath(At(5, 0, 1), At(50, 0, 9), PathingType.Navmesh)));
    }

    [Fact]
    public void The_mesh_agent_walks_to_its_destination_and_reports_moving_while_it_has_speed()
    {
        var walker = Walker(At(1, 0, 1));
        walker.Speed = 4f;

        walker.Destination = At(9, 0, 1);
        EngineLoop.Step();
        Assert.True(walker.IsMoving);
        EngineLoop.RunFrames(300);

        Assert.Equal(9f, walker.Transform.Position.X, 3);
        Assert.False(walker.IsMoving);
        Assert.Equal(At(9, 0, 1), walker.Destination);
    }

    /// <summary>
    /// A destination set while the agent is off is dropped, not kept: switching it on again moves
    /// nothing in ten frames.
    /// </summary>
    [Fact]
    public void Destinations_are_ignored_while_the_mesh_agent_is_switched_off_or_off_the_mesh()
    {
        var walker = Walker(At(1, 0, 1));
        walker.agent!.Enabled = false;
        walker.Destination = At(9, 0, 1);
        walker.agent.Enabled = true;
        EngineLoop.RunFrames(10);
        Assert.Equal(At(1, 0, 1), walker.Transform.Position);

        var stray = Walker(At(40, 0, 40));
        stray.Destination = At(9, 0, 1);
        EngineLoop.RunFrames(10);
        Assert.Equal(At(40, 0, 40), stray.Transform.Position);
        Assert.False(stray.IsMoving);
    }

    [Fact]
    public void Stopping_the_mesh_agent_holds_it_and_a_new_destination_sends_it_on()
    {
        var walker = Walker(At(1, 0, 1));
        walker.Destination = At(9, 0, 1);
        EngineLoop.RunFrames(30);

        walker.Stop();
        EngineLoop.RunFrames(120);
        // The position is taken after 120 frames, so any run-out after Stop is over and later
        // movement must come from the new destination.
        var held = walker.Transform.Position;
        Assert.False(walker.IsMoving);

        walker.Destination = At(9, 0, 2);
        EngineLoop.RunFrames(10);
        Assert.True(walker.Transform.Position.X > held.X);
    }
}
