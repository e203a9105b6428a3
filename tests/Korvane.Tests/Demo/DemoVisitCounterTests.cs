/*
 * Plays the demo headless twice and checks that its visit count survives between the runs. The
 * helper resets the engine, loads the scene, steps 300 frames, reads the count and quits; its two
 * calls share one data folder, so the second has to go on from the first one's count.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo counts the ball's visits to the zone in a persisted global value, played headless twice.</summary>
public sealed class DemoVisitCounterTests : DemoSavesFixture
{
    public DemoVisitCounterTests() : base("visits")
    {
    }

    private static int PlayUntilTheBallHasLanded()
    {
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        var visits = GameObject.Find("Conductor")!.Transform.Find("visits")!.GameObject.GetComponent<IntegerValueComponent>()!;
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        var counted = visits.value;
        EngineLoop.Quit();
        return counted;
    }

    [Fact]
    public void Each_landing_of_the_ball_adds_one_to_the_saved_count()
    {
        using var log = EngineLog.Capture();

        var first = PlayUntilTheBallHasLanded();
        var second = PlayUntilTheBallHasLanded();

        // The second run reads 2, not 1, because it starts from the 1 the first run saved.
        Assert.Equal((1, 2), (first, second));
        var saved = Json.ParseObject(File.ReadAllText(Path.Combine(Data, "demo", "ValueHolder.kvs")));
        var values = (Dictionary<string, object?>)saved["values"]!;
        Assert.Equal(2, ((Dictionary<string, object?>)values["visits"]!)["value"]);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
