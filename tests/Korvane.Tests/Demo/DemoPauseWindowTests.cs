/*
 * Opens the pause window by key and by button and checks what it changes: the hint, the time
 * scale, the full-screen setting and the window's place in the UI tree. ClickAt and Frames play
 * the input, and Screens gives the service that knows which windows are open. Frames go on running
 * while the time scale is zero, which is what lets the clicks on the paused window work. A last
 * test checks a sign in the scene against the camera.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>The demo's pause window, opened with P or the HUD's button, stopping time until Resume closes it, and the sign that faces the camera.</summary>
public sealed class DemoPauseWindowTests : DemoSavesFixture
{
    public DemoPauseWindowTests() : base("pause")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static void Frames(int n) => EngineLoop.RunFrames(n, EngineLoop.DefaultFrameDelta);

    /// <summary>
    /// The pointer rests on the spot for a frame before the press, and press and release fall in
    /// separate frames. The two frames at the end let the click's effects, such as a window opening
    /// or closing, take place.
    /// </summary>
    private static void ClickAt(Vector2 at)
    {
        Input.Manual.PointerPosition = at;
        Frames(1);
        Input.Manual.PressMouseButton(0);
        Frames(1);
        Input.Manual.ReleaseMouseButton(0);
        Frames(2);
    }

    /// <summary>
    /// Looked up on each use from the current conductor, so it works only once a scene is loaded.
    /// </summary>
    private static IUIService Screens => Conductor.instance!.GetLocalServiceByInterface<IUIService>()!;

    [Fact]
    public void P_opens_the_pause_window_under_the_popup_mount_and_resume_closes_it()
    {
        using var log = EngineLog.Capture();
        var closed = new List<object?>();
        DemoProject.LoadFirstScene();
        // The event's name is the window's object name, clone suffix included, followed by Close.
        // Renaming the prefab would silence it.
        VUKEventManager.SubscribeGlobal("PauseWindow(Clone)Close", e => closed.Add(e.data));
        Frames(5);
        var hint = Child("HUD", "Hint");
        Assert.True(hint.ActiveSelf);

        Input.Manual.Press(KeyCode.P);
        Frames(1);
        Input.Manual.Release(KeyCode.P);
        Frames(2);
        var window = Screens.GetOpenUIElement("PauseWindow(Clone)");
        Assert.NotNull(window);
        // The window hangs two levels below the canvas: MainCanvas, then Popup, then the window.
        Assert.Equal("Popup", window!.Transform.Parent!.Name);
        Assert.Equal("MainCanvas", window.Transform.Parent.Parent!.Name);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(0f, VUKTime.timeScale);
        Assert.Equal("Paused", window.Transform.Find("Box/Title")!.GameObject.GetComponent<Text>()!.Value);

        // A second P while it is open opens no second window.
        Input.Manual.Press(KeyCode.P);
        Frames(1);
        Input.Manual.Release(KeyCode.P);
        Frames(2);
        // Counts over all objects in the scenes, not just those the service lists, so a stray
        // second copy would be noticed.
        Assert.Single(SceneManager.GetAllObjects(), o => o.Name == "PauseWindow(Clone)");

        ClickAt(window.Transform.Find("Box/Resume")!.GameObject.GetComponent<RectTransform>()!.WorldRect.Center);
        Assert.False(Screens.IsUIElementOpen("PauseWindow(Clone)"));
        Assert.True(window.IsDestroyed);
        // The close event came once, in spite of the second P, and carried the window itself as
        // its data.
        Assert.Same(window, Assert.Single(closed));
        Assert.True(hint.ActiveSelf);
        Assert.Equal(1f, VUKTime.timeScale);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_hud_button_opens_it_too_and_its_toggle_switches_full_screen()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(5);
        ClickAt(Child("HUD", "Pause Button").GetComponent<RectTransform>()!.WorldRect.Center);
        var window = Screens.GetOpenUIElement("PauseWindow(Clone)");
        Assert.NotNull(window);
        var toggle = window!.Transform.Find("Box/Full Screen")!.GameObject.GetComponent<Toggle>()!;
        // The toggle must start from the screen's present state. The first click then has to end
        // in full screen, so the test also relies on starting windowed.
        Assert.Equal(Engine.Screen.FullScreen, toggle.IsOn);

        ClickAt(window.Transform.Find("Box/Full Screen/Background")!.GameObject.GetComponent<RectTransform>()!.WorldRect.Center);
        Assert.True(toggle.IsOn);
        Assert.True(Engine.Screen.FullScreen);
        ClickAt(window.Transform.Find("Box/Full Screen/Background")!.GameObject.GetComponent<RectTransform>()!.WorldRect.Center);
        Assert.False(Engine.Screen.FullScreen);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_sign_over_the_pad_looks_the_way_the_camera_looks()
    {
        DemoProject.LoadFirstScene();
        var sign = GameObject.Find("Pad Sign")!;
        // Read before any frame runs, as the sign turns once frames do.
        var authored = sign.Transform.Forward;
        Frames(2);
        var camera = Camera.Main!.Transform.Forward;
        // Guards the next check: had the sign been placed facing the camera's way, it would pass
        // with nothing turning it. For unit vectors a distance of 0.2 is an angle of about 11.5
        // degrees.
        Assert.True(Vector3.Distance(authored, camera) > 0.2f, "the sign is authored facing the camera already");
        Assert.True(Vector3.Distance(camera, sign.Transform.Forward) < 1e-4f, sign.Transform.Forward + " vs " + camera);
    }
}
