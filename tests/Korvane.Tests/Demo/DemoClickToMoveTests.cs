/*
 * Checks walking in the demo: clicks on the floor and on the HUD for the player, and a patrol for
 * the guard. The click tests turn a target into a screen point, send it through Click and step the
 * engine while watching the player's position. The guard test sends no input and only waits for
 * the guard to arrive.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>The demo played headless: a click on the floor walks the player there round the crate; a click on the HUD does not; the guard walks its posts.</summary>
public sealed class DemoClickToMoveTests : DemoSavesFixture
{
    public DemoClickToMoveTests() : base("click")
    {
    }

    private static void Click(Vector2 at)
    {
        Input.Manual.PointerPosition = at;
        // The pointer move, the press and the release each get their own frame.
        EngineLoop.Step();
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step();
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step();
    }

    /// <summary>
    /// The crate's outline on the floor, with height ignored and the edges left out. For example X
    /// -1.5 with Z -0.8 is inside, while the clicked spot at Z 3 is not.
    /// </summary>
    private static bool InCrate(Vector3 p) => p.X > -2f && p.X < -1f && p.Z > -1.3f && p.Z < -0.3f;

    [Fact]
    public void A_click_behind_the_crate_walks_the_player_there_round_it()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(5);
        var player = GameObject.FindWithTag("Player")!;
        var spot = new Vector3(-1.5f, 0f, 3f);
        // Projects the floor point through the main camera, so the click lands on it wherever the
        // camera stands; only X and Y are used as the pointer position.
        var screen = Camera.Main!.WorldToScreenPoint(spot);

        Click(new Vector2(screen.X, screen.Y));
        var entered = false;
        // Runs all 900 frames without stopping at arrival, so the player must also stay at the
        // spot, and one frame inside the crate is enough to set entered.
        for (var frame = 0; frame < 900; frame++)
        {
            EngineLoop.Step();
            entered |= InCrate(player.Transform.Position);
        }

        var at = player.Transform.Position;
        // Only X and Z are compared, since the player's own height need not be that of the floor.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spot.X, spot.Z)) < 0.2f, "the player stopped at " + at);
        Assert.False(entered, "the player walked through the crate");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_click_on_a_hud_widget_leaves_the_player_where_it_is()
    {
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(5);
        var player = GameObject.FindWithTag("Player")!;
        var before = player.Transform.Position;
        var status = GameObject.Find("HUD")!.Transform.Find("Widgets Panel/Status")!.GetComponent<RectTransform>()!;

        Click(status.WorldRect.Center);
        EngineLoop.RunFrames(120);

        // The small tolerance allows for settling but not for a walk.
        Assert.True(Vector3.Distance(before, player.Transform.Position) < 0.05f, "the player moved to " + player.Transform.Position);
    }

    [Fact]
    public void The_guard_walks_from_its_post_to_the_far_one()
    {
        DemoProject.LoadFirstScene();
        var guard = GameObject.Find("Guard")!;
        var far = GameObject.Find("Post South East")!.Transform.Position;

        var reached = false;
        // Gives the guard up to 1200 frames and stops as soon as it comes within 0.05 of the post.
        for (var frame = 0; frame < 60 * 20 && !reached; frame++)
        {
            EngineLoop.Step();
            reached = Vector3.Distance(guard.Transform.Position, far) < 0.05f;
        }

        Assert.True(reached, "the guard is at " + guard.Transform.Position);
    }
}
