/*
 * Drops the ball with the B key and follows it by its height and by the visits counter under the
 * Conductor. Each landing takes up to 300 frames, after which the ball must be low again and the
 * count one higher. The key is then held, released and pressed again, to show that only a new
 * press lifts the ball.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo's main scene, played headless: B drops the ball again, as the button does.</summary>
public sealed class DemoDropKeyTests : DemoSavesFixture
{
    public DemoDropKeyTests() : base("dropkey")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    [Fact]
    public void Pressing_b_lifts_the_landed_ball_above_the_zone_so_it_lands_and_is_counted_again()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var ball = GameObject.Find("Falling Ball")!;
        var visits = Child("Conductor", "visits").GetComponent<IntegerValueComponent>()!;
        Assert.Equal("Press the button or B to drop the ball", Child("HUD", "Widgets Panel/Status").GetComponent<Text>()!.Value);
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Assert.Equal(1, visits.value);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);

        Input.Manual.Press(KeyCode.B);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        // Checked one frame after the press; the range leaves room for the ball having begun to
        // fall.
        Assert.InRange(ball.Transform.Position.Y, 6.5f, 7f);
        Assert.InRange(ball.Transform.Position.X, 5.9f, 6.1f);

        // Holding the key does not lift it again; releasing and pressing once more does.
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        // The key has been down all this time, so a count of 2 stands for one lift and one
        // landing.
        Assert.Equal(2, visits.value);
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);
        Input.Manual.Release(KeyCode.B);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        // Letting go of the key must not lift the ball either.
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);
        Input.Manual.Press(KeyCode.B);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.InRange(ball.Transform.Position.Y, 6.5f, 7f);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
