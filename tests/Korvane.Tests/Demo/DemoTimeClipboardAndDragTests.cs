using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's time and pointer actions, played headless: T slows time and brings it back, the copy button
/// copies the count, the drop button restarts the round timer that a landing stops, the pad's stripes
/// scroll, a landing is logged, and the HUD badge drags into its slot or snaps back.
/// </summary>
public sealed class DemoTimeClipboardAndDragTests : DemoSavesFixture
{
    public DemoTimeClipboardAndDragTests() : base("time")
    {
    }

    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static Vector2 Centre(GameObject obj) => obj.GetComponent<RectTransform>()!.WorldRect.Center;

    private static void Frame(Vector2 at, bool? press = null)
    {
        Input.Manual.PointerPosition = at;
        if (press == true) Input.Manual.PressMouseButton(0);
        if (press == false) Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }

    private static void Click(GameObject button)
    {
        Frame(Centre(button), true);
        Frame(Centre(button), false);
    }

    private static void Drag(Vector2 from, Vector2 to)
    {
        Frame(from, true);
        for (var i = 1; i <= 4; i++) Frame(Vector2.Lerp(from, to, i / 4f));
        Frame(to, false);
    }

    [Fact]
    public void Time_clipboard_timer_stripes_log_and_badge_work_as_a_player_sees_them()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var timer = Child("Conductor", "roundTime").GetComponent<TimerValue>()!;
        var pad = GameObject.Find("Pad")!.GetComponent<MeshRenderer>()!;
        EngineLoop.RunFrames(3, EngineLoop.DefaultFrameDelta);
        Assert.True(timer.timing);

        // The ball lands: the timer stops, the landing is logged, the stripes have moved with the game time.
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Assert.False(timer.timing);
        var landed = Assert.Single(log.Entries, e => e.Message.StartsWith("The ball landed", StringComparison.Ordinal));
        Assert.Equal("The ball landed; balls caught: 1 ", landed.Message);
        Assert.Equal(0.25f * Time.ElapsedTime, pad.Material!.MainTextureOffset.X, 3);

        // The copy button puts the count on the clipboard.
        Click(Child("HUD", "Widgets Panel/Copy Button"));
        Assert.Equal("Balls caught: 1", Application.SystemCopyBuffer);

        // The drop button starts the round timer again.
        Click(Child("HUD", "Widgets Panel/Button"));
        Assert.True(timer.timing);
        Assert.InRange(timer.GetValue(new Korvane.VUK.VUKContext()), 0f, 0.1f);

        // Releasing T slows time to a quarter and brings it back to normal.
        Input.Manual.Press(KeyCode.T);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(KeyCode.T);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.True(Time.TimeScale < 1f);
        var lowest = 1f;
        for (var i = 0; i < 150; i++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            lowest = MathF.Min(lowest, Time.TimeScale);
        }
        Assert.Equal(0.25f, lowest, 2);
        Assert.Equal(1f, Time.TimeScale);

        // The badge dropped beside its slot goes back; dropped on the slot it snaps into it.
        var badge = Child("HUD", "Badge");
        var slot = Child("HUD", "Badge Slot");
        var home = badge.Transform.Position;
        Drag(Centre(badge), Centre(badge) + new Vector2(0f, 150f));
        Assert.Equal(home, badge.Transform.Position);
        Assert.Equal("HUD", badge.Transform.Parent!.GameObject.Name);

        Drag(Centre(badge), Centre(slot));
        Assert.Same(slot.Transform, badge.Transform.Parent);
        Assert.Equal(slot.Transform.Position, badge.Transform.Position);

        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
        EngineLoop.Quit();
    }
}
