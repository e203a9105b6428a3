/*
 * Runs the demo through the ball's first landing and checks the message object on both sides of
 * it. The object is fetched once, before any frame runs, and its own active flag tells whether the
 * line is shown.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>The demo's HUD shows a line when the saved count of visits changes, and not before.</summary>
public sealed class DemoCountMessageTests : DemoSavesFixture
{
    public DemoCountMessageTests() : base("count")
    {
    }

    [Fact]
    public void The_line_appears_once_the_count_goes_up()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var message = GameObject.Find("HUD")!.Transform.Find("Count Message")!.GameObject;

        // Loading the saved count must not itself count as a change, so the line is still hidden
        // after five frames.
        EngineLoop.RunFrames(5, EngineLoop.DefaultFrameDelta);
        Assert.False(message.ActiveSelf);
        EngineLoop.RunFrames(295, EngineLoop.DefaultFrameDelta);
        Assert.True(message.ActiveSelf);
        Assert.Equal("The count went up.", message.GetComponent<Text>()!.Value);
        EngineLoop.Quit();

        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
