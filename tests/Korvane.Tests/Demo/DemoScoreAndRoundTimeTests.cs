using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's HUD shows a score computed from the visit count and the slider's level, and the seconds of
/// the round, counted by a timer that starts with the scene and stops when the ball lands.
/// </summary>
public sealed class DemoScoreAndRoundTimeTests : DemoSavesFixture
{
    public DemoScoreAndRoundTimeTests() : base("score")
    {
    }

    private static string Hud(string path) => GameObject.Find("HUD")!.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void The_score_follows_the_landings_and_the_slider_and_the_round_time_counts_up_until_the_landing()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        Assert.Equal("Score: 0", Hud("Score")); // ten times no visits yet times level 3
        Assert.Equal("Round time: 0 s", Hud("Round Time"));

        EngineLoop.Advance(1.1);
        Assert.Equal("Round time: 1 s", Hud("Round Time"));

        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta); // the ball lands once
        var stoppedAt = Hud("Round Time");
        Assert.Equal("Score: 30", Hud("Score"));

        var slider = GameObject.Find("HUD")!.Transform.Find("Widgets Panel/Slider")!.GameObject.GetComponent<Slider>()!;
        var area = slider.GetComponent<RectTransform>()!.WorldRect;
        Input.Manual.PointerPosition = new(area.Max.X - 1f, area.Center.Y);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.Equal("Score: 100", Hud("Score"));

        EngineLoop.Advance(2.0);
        Assert.Equal(stoppedAt, Hud("Round Time"));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        EngineLoop.Quit();
    }
}
