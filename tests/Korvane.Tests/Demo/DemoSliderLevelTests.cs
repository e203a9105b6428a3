/*
 * Drags the demo's slider with the pointer and checks that the slider, the stored level and the
 * label agree at each stage. It then quits and loads the demo again over the same save folder,
 * where the level must come back from disk.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo's slider sets a persisted global level that a label below it shows, played headless twice.</summary>
public sealed class DemoSliderLevelTests : DemoSavesFixture
{
    public DemoSliderLevelTests() : base("level")
    {
    }

    /// <summary>
    /// Starts a new world without touching the save folder, so a second call acts as the player's
    /// next run.
    /// </summary>
    private static void LoadDemo()
    {
        EngineLoop.Reset();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    [Fact]
    public void Dragging_the_slider_sets_the_level_the_label_shows_and_the_next_run_starts_there()
    {
        using var log = EngineLog.Capture();
        LoadDemo();
        var slider = Child("HUD", "Widgets Panel/Slider").GetComponent<Slider>()!;
        var label = Child("HUD", "Widgets Panel/Level").GetComponent<Text>()!;
        var level = Child("Conductor", "level").GetComponent<FloatValueComponent>()!;
        Assert.Equal((3f, 3f, "Slider level: 3"), (slider.Value, level.value, label.Value));

        // Press at the left end of the slider and drag to its right end.
        var area = slider.GetComponent<RectTransform>()!.WorldRect;
        // Starts just inside the left edge, so the press lands on the slider and takes its value
        // from 3 to 0.
        Input.Manual.PointerPosition = new(area.Min.X + 2f, area.Center.Y);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.Equal((0f, 0f, "Slider level: 0"), (slider.Value, level.value, label.Value));
        // Ends 20 units beyond the right edge: the drag must keep following the pointer outside
        // the slider, and the value must stop at 10.
        Input.Manual.PointerPosition = new(area.Max.X + 20f, area.Center.Y);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.Equal((10f, 10f, "Slider level: 10"), (slider.Value, level.value, label.Value));
        EngineLoop.RunFrames(60, EngineLoop.DefaultFrameDelta);
        EngineLoop.Quit();

        LoadDemo();
        // Looks the widgets up again, because the old references point into the first run's world.
        // A level of 10 can only come from the saves, since a fresh start shows 3.
        slider = Child("HUD", "Widgets Panel/Slider").GetComponent<Slider>()!;
        label = Child("HUD", "Widgets Panel/Level").GetComponent<Text>()!;
        Assert.Equal((10f, "Slider level: 10"), (slider.Value, label.Value));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
