using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>The demo's HUD shows the saved count of the ball's visits through a bound text.</summary>
public sealed class DemoCaughtTextTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "korvane-demo-caught-" + Guid.NewGuid().ToString("N"));

    public DemoCaughtTextTests()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = data;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Application.PersistentDataPath = null!;
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private static (string before, string after) Play()
    {
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        var text = GameObject.Find("HUD")!.Transform.Find("Balls Caught")!.GameObject.GetComponent<Text>()!;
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
        Assert.Equal(("Balls caught: 1", "Balls caught: 2"), Play());
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
