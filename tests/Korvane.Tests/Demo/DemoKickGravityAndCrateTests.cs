/*
 * Checks physics and navigation in the loaded scene. One test lets the ball settle, then presses
 * keys and reads its velocity and the global gravity; the other asks the navigation mesh for a
 * path and compares its corners. Key presses count only once frames have run, so each press or
 * release is followed by some before the assertions.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tests.Demo;

/// <summary>The demo played headless: J kicks the ball up, holding G lowers gravity, and paths over the floor go round the crate.</summary>
public sealed class DemoKickGravityAndCrateTests : DemoSavesFixture
{
    public DemoKickGravityAndCrateTests() : base("kick")
    {
    }

    [Fact]
    public void J_kicks_the_landed_ball_up_and_g_lowers_gravity_only_while_held()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var ball = GameObject.Find("Falling Ball")!.GetComponent<Rigidbody>()!;
        // Three hundred frames give the ball time to fall and come to rest; the near-zero speed
        // checked below makes the later 4 the kick's doing.
        EngineLoop.RunFrames(300);
        // Taken before G is pressed, so the last check compares with the scene's own gravity and
        // not a fixed number.
        var normal = Physics.Gravity;
        Assert.InRange(ball.Velocity.Y, -0.5f, 0.5f);

        Input.Manual.Press(KeyCode.J);
        // The kick is taken in at the next physics step.
        EngineLoop.RunFrames(3);
        Assert.True(ball.Velocity.Y > 4f, "the kick gave " + ball.Velocity.Y);
        Input.Manual.Release(KeyCode.J);

        Input.Manual.Press(KeyCode.G);
        EngineLoop.Step();
        Assert.Equal(new Vector3(0, -2, 0), Physics.Gravity);
        // Looking again ten frames later shows that the change lasts as long as the key is held.
        EngineLoop.RunFrames(10);
        Assert.Equal(new Vector3(0, -2, 0), Physics.Gravity);
        Input.Manual.Release(KeyCode.G);
        EngineLoop.Step();

        Assert.Equal(normal, Physics.Gravity);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_path_across_the_courtyard_goes_round_the_crate()
    {
        DemoProject.LoadFirstScene();
        EngineLoop.Step();
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(-1.5f, 0, -4), new Vector3(-1.5f, 0, 3), NavMesh.AllAreas, path));

        // Start and end share x = -1.5, so a clear floor would give two corners. The two in
        // between step aside by 0.9 to x = -2.4 and run past the crate from z = -1.7 to 0.1.
        Assert.Equal(
        [
            new(-1.5f, 0, -4), new(-2.4f, 0, -1.7f), new(-2.4f, 0, 0.1f), new Vector3(-1.5f, 0, 3),
        ], path.Corners);
    }
}
