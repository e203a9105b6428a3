using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Demo;

/// <summary>
/// The HUD's "Show extras" toggle: on at start, it hides the blinking beacon and the bobbing sphere when
/// turned off and brings both back when turned on again; the lock toggle beside it keeps its own job.
/// </summary>
public sealed class DemoExtrasToggleTests : DemoSavesFixture
{
    public DemoExtrasToggleTests() : base("extras")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static void Frames(int count) => EngineLoop.RunFrames(count, EngineLoop.DefaultFrameDelta);

    /// <summary>Beacon flashes that draw now.</summary>
    private static int BeaconFlashes() =>
        GameObject.FindObjectsOfType<MeshRenderer>()
            .Count(r => r.IsActiveAndEnabled && r.GameObject.Name.StartsWith("BeaconLight", StringComparison.Ordinal));

    /// <summary>Whether a flash drew in any of the next frames (the beacon blinks every half second).</summary>
    private static bool BeaconBlinksWithin(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            if (BeaconFlashes() > 0) return true;
        }
        return false;
    }

    [Fact]
    public void Show_extras_hides_and_shows_the_beacon_and_the_bobbing_sphere()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(3);
        var toggle = Child("HUD", "Widgets Panel/Extras Toggle").GetComponent<Toggle>()!;
        var box = Child("HUD", "Widgets Panel/Extras Toggle/Background");
        var label = Child("HUD", "Widgets Panel/Extras Toggle/Label").GetComponent<Text>()!;
        var sphere = GameObject.Find("Sphere")!.GetComponent<MeshRenderer>()!;
        var drop = Child("HUD", "Widgets Panel/Button").GetComponent<Button>()!;
        Assert.Equal("Show extras", label.Value);
        Assert.True(toggle.IsOn);
        Assert.True(sphere.Enabled);
        Assert.True(BeaconBlinksWithin(90));

        DemoProject.Click(box);
        Assert.False(toggle.IsOn);
        Assert.False(sphere.Enabled);
        // A flash already lit may finish its half second; after that none comes.
        Frames(45);
        Assert.False(BeaconBlinksWithin(120));
        Assert.True(drop.Interactable);

        DemoProject.Click(box);
        Assert.True(toggle.IsOn);
        Assert.True(sphere.Enabled);
        Assert.True(BeaconBlinksWithin(90));
        Assert.True(drop.Interactable);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_lock_toggle_says_in_the_status_line_whether_the_drop_button_is_locked()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(3);
        var box = Child("HUD", "Widgets Panel/Toggle/Background");
        var status = Child("HUD", "Widgets Panel/Status").GetComponent<Text>()!;
        var drop = Child("HUD", "Widgets Panel/Button").GetComponent<Button>()!;
        Assert.Equal("Press the button or B to drop the ball", status.Value);

        DemoProject.Click(box);
        Frames(1);
        Assert.False(drop.Interactable);
        Assert.Equal("The drop button is locked", status.Value);

        DemoProject.Click(box);
        Frames(1);
        Assert.True(drop.Interactable);
        Assert.Equal("Press the button or B to drop the ball", status.Value);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
