/*
 * Asks the conductor's pathing service for routes between posts of the "patrol" group and compares
 * them with the posts' positions in the scene. Two routes are enough: one along the links, and one
 * between neighbours against them.
 */
using System.Numerics;
using Korvane.AI;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's courtyard has four patrol posts, each linked one way to the next round a loop.</summary>
public sealed class DemoPatrolPostsTests : DemoSavesFixture
{
    public DemoPatrolPostsTests() : base("patrol")
    {
    }

    [Fact]
    public void A_path_between_two_posts_goes_round_the_loop_the_way_the_links_point()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(2);
        var service = Conductor.instance!.GetLocalServiceByInterface<IPathingService>()!;
        Vector3 PostAt(string name) => GameObject.Find(name)!.Transform.Position;
        var northWest = PostAt("Post North West");
        var southEast = PostAt("Post South East");

        var forward = service.FindWaypointPath(northWest, southEast, "patrol");
        var back = service.FindWaypointPath(southEast, PostAt("Post North East"), "patrol");

        // A stack turns into an array from the top down, so the first element is the first point
        // to walk to, here the starting post.
        Assert.Equal([northWest, PostAt("Post North East"), southEast], Assert.IsType<Stack<Vector3>>(forward.result).ToArray());
        // North East is linked to South East but not back, so the way there leads on through South
        // West and North West: four points instead of two.
        Assert.Equal([southEast, PostAt("Post South West"), northWest, PostAt("Post North East")], Assert.IsType<Stack<Vector3>>(back.result).ToArray());
        Assert.All(GameObject.Find("Patrol Posts")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
