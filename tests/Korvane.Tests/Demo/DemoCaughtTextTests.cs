/*
 * Plays the demo twice on one data folder, reading the HUD text before and after the ball lands.
 * Play does a whole run, from reset to quit, so the second call can learn the first one's count
 * only from saved data.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>The demo's HUD shows the saved count of the ball's visits through a bound text.</summary>
public sealed class DemoCaughtTextTests : DemoSavesFixture
{
    public DemoCaughtTextTests() : base("caught")
    {
    }

    private static (string before, string after) Play()
    {
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        var text = GameObject.Find("HUD")!.Transform.Find("Balls Caught")!.GameObject.GetComponent<Text>()!;
        // Five frames let the text show the saved count before the ball lands; the 295 after them
        // make 300 in all.
        EngineLoop.RunFrames(5, EngineLoop.DefaultFrameDelta);
        var before = text.Value;
        EngineLoop.RunFrames(295, EngineLoop.DefaultFrameDelta);
        var after = text.Value;
        EngineLoop.Quit();
        return (before, after);
    }

    [Fact]
    public void The_count_shows_the_saved_number_and_goes_up_when_the_ball_lands()
    {
        using var log = EngineLog.Capture();

        Assert.Equal(("Balls caught: 0", "Balls caught: 1"), Play());
        // Starts at 1, where the first run ended.
        Assert.Equal(("Balls caught: 1", "Balls caught: 2"), Play());
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
