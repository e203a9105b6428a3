/*
 * Plays the demo headless and checks what a player sees and presses. The tests load the first
 * scene, feed keys, text and pointer moves through Input.Manual, and step the engine so that the
 * scene can react before they read its objects back. Input is polled per frame, so a press and its
 * release need a frame each. The base class gives each test a new world and save folder, which is
 * why the visit count starts at zero.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.Tests.Demo;

/// <summary>The demo as a player meets it: Escape's question before leaving, typing a name, fading messages, the button under the pointer.</summary>
public sealed class DemoPlayerFacingTests : DemoSavesFixture
{
    public DemoPlayerFacingTests() : base("facing")
    {
    }

    /// <summary>
    /// Throws with the full path when the child is missing, so a renamed scene object shows up by
    /// name; a missing root fails earlier with a null reference.
    /// </summary>
    private static GameObject Child(string root, string path) =>
        GameObject.Find(root)!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException(root + "/" + path + " is missing");

    private static Vector2 CentreOf(string path) => Child("HUD", path).GetComponent<RectTransform>()!.WorldRect.Center;

    /// <summary>
    /// Presses the key and types the text in the same frame, as a real keystroke does, then
    /// releases over a second frame. A tap therefore costs two frames of game time, and the scene
    /// has already reacted when it returns.
    /// </summary>
    private static void Tap(KeyCode key, string typed = "")
    {
        Input.Manual.Press(key);
        Input.Manual.Type(typed);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.Release(key);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }

    /// <summary>
    /// Gives the pointer a frame to arrive before the press, so the widget is under it when the
    /// button goes down.
    /// </summary>
    private static void ClickAt(Vector2 at)
    {
        Input.Manual.PointerPosition = at;
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.PressMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
    }

    [Fact]
    public void Escape_asks_before_leaving_the_game_as_the_quit_button_does()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        EngineLoop.RunFrames(10, EngineLoop.DefaultFrameDelta);
        Tap(KeyCode.Escape);
        var question = Child("HUD", "ConfirmDialog(Clone)");
        Assert.Equal("Leave the game?", question.Transform.Find("TitleText")!.GetComponent<Text>()!.Value);
        Assert.False(Application.QuitRequested);
        // A second Escape while the question is up asks nothing more.
        Tap(KeyCode.Escape);
        // Counts by name across the loaded objects, so a second copy of the dialog would fail here
        // even if it were hidden behind the first.
        Assert.Single(SceneManager.GetAllObjects(), o => o.Name == "ConfirmDialog(Clone)");
        DemoProject.Click(question.Transform.Find("ConfirmationButton")!.GameObject);
        Assert.True(Application.QuitRequested);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Typing_a_name_with_spaces_fires_no_game_key_and_escape_only_ends_the_edit()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var ball = GameObject.Find("Falling Ball")!;
        var visits = Child("Conductor", "visits").GetComponent<IntegerValueComponent>()!;
        var field = Child("HUD", "Widgets Panel/InputField").GetComponent<InputField>()!;
        // Five seconds at 60 frames a second, enough for the ball to land and be counted once; it
        // then lies low, so a later lift is easy to see.
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Assert.Equal(1, visits.value);

        ClickAt(CentreOf("Widgets Panel/InputField"));
        Assert.True(field.IsFocused);
        // Sends the matching key along with each character: 'n' is 13 past 'a', giving KeyCode.A +
        // 13, the N key. This relies on the letter keys being consecutive in KeyCode.
        foreach (var c in "Ann Lee")
            Tap(c == ' ' ? KeyCode.Space : KeyCode.A + (char.ToLowerInvariant(c) - 'a'), c.ToString());
        Assert.Equal("Ann Lee", field.Text);
        // A ball lifted by a stray key would still be high above this range, since the whole name
        // takes only 14 frames to type.
        Assert.InRange(ball.Transform.Position.Y, 0f, 1.5f);

        Tap(KeyCode.Escape);
        Assert.False(field.IsFocused);
        Assert.Null(GameObject.Find("HUD")!.Transform.Find("ConfirmDialog(Clone)"));
        // Waits out a full fall as well: had a key dropped the ball during the edit, its landing
        // would raise the count to 2.
        EngineLoop.RunFrames(300, EngineLoop.DefaultFrameDelta);
        Assert.Equal(1, visits.value);

        // Once the edit is over, the keys play the game again.
        Tap(KeyCode.B);
        // B lifts the ball to about 7, and the tap's two frames let it fall only slightly, hence
        // the range of 6 to 7.
        Assert.InRange(ball.Transform.Position.Y, 6f, 7f);
        Tap(KeyCode.Escape);
        Assert.NotNull(GameObject.Find("HUD")!.Transform.Find("ConfirmDialog(Clone)"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("Zone Message")]
    [InlineData("Count Message")]
    public void Event_messages_fade_away_a_few_seconds_after_they_appear(string message)
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        var text = Child("HUD", message).GetComponent<Text>()!;
        var shownAt = -1;
        // Stops at the first frame that shows the message, so the fade is timed from there; after
        // 300 frames without it, shownAt stays -1 and the assertion below fails.
        for (var frame = 0; frame < 300 && shownAt < 0; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            if (text.IsActiveAndEnabled) shownAt = frame;
        }
        Assert.True(shownAt >= 0, message + " never showed");
        EngineLoop.RunFrames(60, EngineLoop.DefaultFrameDelta);
        Assert.True(text.Color.A > 0.95f, "a second in: alpha " + text.Color.A);
        // Adds four seconds to the one already run, which makes the five seconds named in the
        // failure text.
        EngineLoop.RunFrames(240, EngineLoop.DefaultFrameDelta);
        Assert.True(text.Color.A < 0.01f, "five seconds in: alpha " + text.Color.A);

        // The next landing shows it again.
        Tap(KeyCode.B);
        var again = false;
        // Watches alpha alone: it was below 0.01 just before the tap, so a value above 0.95 can
        // only come from a new showing.
        for (var frame = 0; frame < 300 && !again; frame++)
        {
            EngineLoop.Step(EngineLoop.DefaultFrameDelta);
            again = text.Color.A > 0.95f;
        }
        Assert.True(again, message + " did not show again");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_button_lights_up_under_the_pointer_and_darkens_while_pressed()
    {
        DemoProject.LoadFirstScene();
        var image = Child("HUD", "Widgets Panel/Button").GetComponent<Image>()!;
        // Parks the pointer in a corner away from the button, then gives the tint half a second to
        // settle so that the baseline is the resting colour.
        Input.Manual.PointerPosition = new Vector2(1, 1);
        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        var normal = image.Color * image.TintColor;

        Input.Manual.PointerPosition = CentreOf("Widgets Panel/Button");
        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        var hover = image.Color * image.TintColor;
        Input.Manual.PressMouseButton(0);
        EngineLoop.RunFrames(30, EngineLoop.DefaultFrameDelta);
        // Read while the button is still held, because the release would start the tint changing
        // again.
        var pressed = image.Color * image.TintColor;
        Input.Manual.ReleaseMouseButton(0);

        // Sums three channels, so the 0.15 margin is about 0.05 per channel. Both states are
        // compared with the resting colour, not with each other.
        float Brightness(Color c) => c.R + c.G + c.B;
        Assert.True(Brightness(hover) > Brightness(normal) + 0.15f, "hover " + hover + " normal " + normal);
        Assert.True(Brightness(pressed) < Brightness(normal) - 0.15f, "pressed " + pressed + " normal " + normal);
    }
}
