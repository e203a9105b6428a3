/*
 * Runs path, sample and ray queries, and the loading of mesh data, on meshes small enough for the
 * answers to be worked out by hand. Surface writes a mesh as a JSON asset, opens the project,
 * loads the asset and enables it on an object; the static NavMesh queries then search the enabled
 * surfaces. That state is shared, so the loop is reset before and after each test. Room and
 * Surface also serve the agent tests, and Vector3Tolerance compares computed points.
 */
using System.Numerics;
using Korvane.Engine.Tests.Scenes;

namespace Korvane.Engine.Tests.Navigation;

/// <summary>Navigation meshes authored as assets: a room with a pillar, a strip with mud and a detour, a ramp and two islands.</summary>
public sealed class NavMeshTests : IDisposable
{
    // A 10 × 10 room round a 2 × 2 pillar in its middle, in four trapezoids: south, east, north, west.
    internal const string Room = """
        { "type": "NavMeshData",
          "vertices": [ [0,0,0], [10,0,0], [10,0,10], [0,0,10], [4,0,4], [6,0,4], [6,0,6], [4,0,6] ],
          "polygons": [ { "indices": [0,1,5,4] }, { "indices": [1,2,6,5] }, { "indices": [2,3,7,6] }, { "indices": [3,0,4,7] } ] }
        """;

    // Three squares in a row, the middle one mud (area 3), with a detour of three squares above them.
    private static string Mud(float mudCost) => """
        { "type": "NavMeshData",
          "vertices": [ [0,0,0], [2,0,0], [4,0,0], [6,0,0], [0,0,2], [2,0,2], [4,0,2], [6,0,2], [0,0,4], [2,0,4], [4,0,4], [6,0,4] ],
          "polygons": [ { "indices": [0,1,5,4] }, { "indices": [1,2,6,5], "area": 3 }, { "indices": [2,3,7,6] },
                        { "indices": [4,5,9,8] }, { "indices": [5,6,10,9] }, { "indices": [6,7,11,10] } ],
          "areaCosts": [1, 1, 1, COST] }
        """.Replace("COST", mudCost.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The ramp climbs from Y 0 at Z 0 to Y 2 at Z 4, so its height is half of Z.
    /// </summary>
    private const string Ramp = """
        { "type": "NavMeshData", "vertices": [ [0,0,0], [4,0,0], [4,2,4], [0,2,4] ], "polygons": [ { "indices": [0,1,2,3] } ] }
        """;

    /// <summary>
    /// The squares share no vertex and lie 3 apart, from X 2 to X 5, so nothing links them.
    /// </summary>
    private const string Islands = """
        { "type": "NavMeshData", "vertices": [ [0,0,0], [2,0,0], [2,0,2], [0,0,2], [5,0,0], [7,0,0], [7,0,2], [5,0,2] ],
          "polygons": [ { "indices": [0,1,2,3] }, { "indices": [4,5,6,7] } ] }
        """;

    private readonly TestProject project = new();

    public NavMeshTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        project.Dispose();
    }

    /// <summary>
    /// Surfaces from earlier calls stay in place, so a test can build up several; give each its own
    /// name, since the name is also the asset's path.
    /// </summary>
    internal static NavMeshSurface Surface(TestProject project, string name, string json, Vector3 at = default)
    {
        project.Asset("navmesh/" + name + ".json", json);
        project.Open();
        var holder = new GameObject(name);
        holder.Transform.Position = at;
        var surface = holder.AddComponent<NavMeshSurface>();
        // A new component starts enabled, before it has data. Switching it off and on round the
        // assignment makes the surface add its mesh with the data in place.
        surface.Enabled = false;
        surface.navMeshData = AssetDatabase.Load<NavMeshData>("navmesh/" + name);
        surface.Enabled = true;
        return surface;
    }

    /// <summary>
    /// Asserts a complete path, so it only suits targets that can be reached; partial and invalid
    /// paths are tested with CalculatePath directly.
    /// </summary>
    private static Vector3[] Corners(Vector3 from, Vector3 to, int mask = NavMesh.AllAreas)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, mask, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        return path.Corners;
    }

    [Fact]
    public void Corners_hug_the_pillar_and_a_path_inside_one_polygon_has_two()
    {
        Surface(project, "Room", Room);

        Assert.Equal([new(5, 0, 1), new(6, 0, 4), new(6, 0, 6), new Vector3(5, 0, 9)], Corners(new(5, 0, 1), new(5, 0, 9)));
        // Both points lie in the south trapezoid, which at Z 1 reaches from X 1 to X 9, so the
        // path is just its two ends.
        Assert.Equal([new(2, 0, 1), new Vector3(8, 0, 1)], Corners(new(2, 0, 1), new(8, 0, 1)));
    }

    /// <summary>
    /// At cost 5 the straight way costs 1 + 2 × 5 + 1 = 12, against about 4.83 round the top
    /// corners of the mud. In the last case the mud costs no more than clean ground, but the mask
    /// clears bit 3, its area, so it is barred whatever it costs.
    /// </summary>
    [Theory]
    [InlineData(5f, NavMesh.AllAreas, true)]
    [InlineData(1.5f, NavMesh.AllAreas, false)]
    [InlineData(1f, ~(1 << 3), true)]
    public void Mud_is_crossed_only_when_going_round_costs_more_and_never_when_masked_out(float cost, int mask, bool detour)
    {
        Surface(project, "Mud", Mud(cost));

        var corners = Corners(new(1, 0, 1), new(5, 0, 1), mask);

        Assert.Equal(detour ? [new(1, 0, 1), new(2, 0, 2), new(4, 0, 2), new Vector3(5, 0, 1)] : [new(1, 0, 1), new Vector3(5, 0, 1)], corners);
    }

    [Fact]
    public void Between_islands_there_is_no_complete_path_only_one_to_the_nearest_point()
    {
        Surface(project, "Islands", Islands);
        var path = new NavMeshPath();

        // The result is false although the path is filled in; callers have to read Status to tell
        // a partial path from none.
        Assert.False(NavMesh.CalculatePath(new(1, 0, 1), new(6, 0, 1), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // (2, 0, 1) on the east edge is the point of the first island nearest to the target.
        Assert.Equal([new(1, 0, 1), new Vector3(2, 0, 1)], path.Corners);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(6f, float.PositiveInfinity, 1f)]
    [InlineData(6f, 0f, float.NegativeInfinity)]
    public void A_target_that_is_not_a_point_gives_no_path_not_even_a_partial_one(float x, float y, float z)
    {
        Surface(project, "Islands", Islands);
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(new(1, 0, 1), new(x, y, z), NavMesh.AllAreas, path));

        // Unlike a target that merely cannot be reached, a coordinate that is not finite has no
        // nearest point to walk to.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    /// <summary>
    /// Each case gives a point, the expected hit and its distance. The third is above the shifted
    /// ramp: at Z 2 the ramp is 1 high, so the hit lies straight below at distance 2, not square to
    /// the slope at about 1.79. That distance equals the search limit, so the limit itself still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f, 3f, 0f, 3f, 1f)]
    [InlineData(-0.5f, 0f, 5f, 0f, 0f, 5f, 0.5f)]
    [InlineData(22f, 3f, 2f, 22f, 1f, 2f, 2f)]
    public void Sampling_finds_the_nearest_point_of_the_mesh(float x, float y, float z, float ex, float ey, float ez, float distance)
    {
        Surface(project, "Room", Room);
        Surface(project, "Ramp", Ramp, new Vector3(20, 0, 0));

        Assert.True(NavMesh.SamplePosition(new(x, y, z), out var hit, 2f, NavMesh.AllAreas));

        Assert.Equal(new Vector3(ex, ey, ez), hit.position, new Vector3Tolerance(1e-4f));
        Assert.Equal(distance, hit.distance, 3);
    }

    [Fact]
    public void Sampling_beyond_the_distance_or_outside_the_mask_finds_nothing()
    {
        Surface(project, "Room", Room);

        // The point is 3 away from the west wall, beyond the limit of 2.
        Assert.False(NavMesh.SamplePosition(new(-3f, 0f, 5f), out _, 2f, NavMesh.AllAreas));
        // This point is on the mesh, but the mask admits only area 4, which the room does not use.
        Assert.False(NavMesh.SamplePosition(new(5f, 0f, 1f), out _, 2f, 1 << 4));
    }

    [Fact]
    public void A_ray_stops_at_the_pillar_with_its_normal_and_a_clear_one_reaches_its_end()
    {
        Surface(project, "Room", Room);

        // True means the ray was blocked. It meets the pillar's south face at Z 4, 3 from its
        // start, and the normal points back towards the start.
        Assert.True(NavMesh.Raycast(new(5, 0, 1), new(5, 0, 9), out var hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(5, 0, 4), hit.position, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(0, 0, -1), hit.normal, new Vector3Tolerance(1e-4f));
        Assert.Equal(3f, hit.distance, 3);

        // A clear ray returns false and reports its own end as the position.
        Assert.False(NavMesh.Raycast(new(1, 0, 1), new(9, 0, 3), out var clear, NavMesh.AllAreas));
        Assert.Equal(new Vector3(9, 0, 3), clear.position);
    }

    [Fact]
    public void A_ray_stops_where_a_masked_area_begins_and_one_from_off_the_mesh_stops_at_once()
    {
        Surface(project, "Mud", Mud(5f));

        // The mask leaves out area 3, so the edge of the mud at X 2 acts as a wall with a normal
        // of its own.
        Assert.True(NavMesh.Raycast(new(1, 0, 1), new(5, 0, 1), out var hit, ~(1 << 3)));
        Assert.Equal(new Vector3(2, 0, 1), hit.position, new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal, new Vector3Tolerance(1e-4f));

        // With no polygon under the start the ray counts as blocked there, at distance 0.
        Assert.True(NavMesh.Raycast(new(20, 0, 20), new(1, 0, 1), out var off, NavMesh.AllAreas));
        Assert.Equal((new Vector3(20, 0, 20), 0f), (off.position, off.distance));
    }

    /// <summary>
    /// Polygon 0 is the good square, so a bad one is reported as polygon 1. The last case adds two:
    /// polygon 1 raises no error, and polygon 2 is refused for using the edge between vertices 0
    /// and 1, which polygons 0 and 1 already have.
    /// </summary>
    [Theory]
    [InlineData("{ \"indices\": [0, 1, 9] }", "$.polygons[1].indices[2]")]
    [InlineData("{ \"indices\": [0, 1] }", "$.polygons[1].indices")]
    [InlineData("{ \"indices\": [0, 2, 1, 3] }", "$.polygons[1]")]
    [InlineData("{ \"indices\": [0, 1, 2], \"area\": 40 }", "$.polygons[1].area")]
    [InlineData("{ \"indices\": [1, 2, 3, 0, 1, 2, 3, 0] }", "$.polygons[1].indices[4]")]
    [InlineData("{ \"indices\": [0, 1, 2] }, { \"indices\": [1, 0, 3] }", "$.polygons[2]")]
    public void A_polygon_that_cannot_be_walked_is_dropped_with_an_error_naming_the_file_and_the_path(string bad, string where)
    {
        project.Asset("navmesh/Bad.json", """
            { "type": "NavMeshData", "vertices": [ [0,0,0], [2,0,0], [2,0,2], [0,0,2] ],
              "polygons": [ { "indices": [0, 1, 2, 3] }, BAD ] }
            """.Replace("BAD", bad));
        project.Open();
        // Capturing starts after the project is open, so only errors logged while loading the
        // asset are counted.
        using var log = EngineLog.Capture();

        var data = AssetDatabase.Load<NavMeshData>("navmesh/Bad")!;

        var error = Assert.Single(log.Errors);
        Assert.StartsWith("navmesh/Bad.json: " + where, error.Message);
        var surface = new GameObject("Bad").AddComponent<NavMeshSurface>();
        surface.navMeshData = data;
        // The data was assigned while the surface was enabled, so it is switched off and on to add
        // the mesh.
        surface.Enabled = false;
        surface.Enabled = true;
        // The good square must survive its bad neighbour; the small distance of 0.1 makes sure the
        // hit is on it.
        Assert.True(NavMesh.SamplePosition(new(1, 0, 1), out _, 0.1f, NavMesh.AllAreas));
    }

    /// <summary>
    /// The index order 0, 2, 4, 1, 3 draws a five-pointed star. It turns the same way at each
    /// corner but goes round twice, so a test of turning direction alone would accept it.
    /// </summary>
    [Fact]
    public void A_star_that_turns_one_way_at_every_corner_is_not_taken_for_a_convex_polygon()
    {
        project.Asset("navmesh/Star.json", """
            { "type": "NavMeshData",
              "vertices": [ [0,0,2], [1.9,0,0.62], [1.18,0,-1.62], [-1.18,0,-1.62], [-1.9,0,0.62] ],
              "polygons": [ { "indices": [0, 2, 4, 1, 3] } ] }
            """);
        project.Open();
        using var log = EngineLog.Capture();

        AssetDatabase.Load<NavMeshData>("navmesh/Star");

        Assert.StartsWith("navmesh/Star.json: $.polygons[0]: the polygon is not convex", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void A_surface_that_is_switched_off_takes_its_mesh_with_it()
    {
        var surface = Surface(project, "Room", Room);
        surface.Enabled = false;

        // The mesh goes as soon as the surface is disabled, with no frame stepped.
        Assert.False(NavMesh.SamplePosition(new(5, 0, 1), out _, 2f, NavMesh.AllAreas));
    }
}

/// <summary>
/// Treats two points as equal when they lie no further apart than the tolerance.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A NaN coordinate makes the distance NaN, which fails the comparison, so such a result never
    /// passes as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points within the tolerance must share a hash code, and no hash of the coordinates could
    /// promise that, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
