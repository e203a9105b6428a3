/*
 * Presses menu and dialog buttons and checks what they cause, both in the scene and at the
 * engine's edges. The constructor puts recorders on the share event and the URL handler, so
 * requests end up in two lists instead of leaving the process, and Dispose takes them off again
 * because these hooks are static and would outlive the test. Hud finds the objects and
 * DemoProject.Click presses them. Dialogs are looked up by their clone names, after the step that
 * creates them.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Tests.Demo;

/// <summary>
/// The demo's menu and dialogs, pressed through the event system: the first landing's notice, Quit's
/// question, Share's screenshot and request, the advert's states, the website, and the pad's count label.
/// </summary>
public sealed class DemoMenuTests : DemoSavesFixture, IDisposable
{
    private readonly List<ShareRequest> shared = new();
    private readonly List<string> opened = new();

    public DemoMenuTests() : base("menu")
    {
        // Puts the shared screenshot inside this test's own data folder, where the path check in
        // the share test expects it.
        Application.TemporaryCachePath = Path.Combine(Data, "cache");
        NativeShare.Shared += shared.Add;
        Application.UrlHandler = opened.Add;
    }

    /// <summary>
    /// Naming IDisposable again on the class makes a call through the interface land here and not
    /// in the base. The base's Dispose is therefore called by hand, last, once the static hooks are
    /// cleared.
    /// </summary>
    void IDisposable.Dispose()
    {
        // Removing works although this is a new delegate, since two delegates with the same target
        // and method are equal.
        NativeShare.Shared -= shared.Add;
        Application.UrlHandler = null;
        Application.TemporaryCachePath = null!;
        base.Dispose();
    }

    private static void Frames(int count) => EngineLoop.RunFrames(count, EngineLoop.DefaultFrameDelta);

    /// <summary>
    /// A missing child fails with its path in the message, which tells more than a null reference
    /// would.
    /// </summary>
    private static GameObject Hud(string path) =>
        GameObject.Find("HUD")!.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("HUD/" + path + " is missing");

    [Fact]
    public void The_first_landing_shows_a_notice_and_the_pad_label_follows_the_count()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        // Long enough for the ball to fall onto the pad, which brings up the notice.
        Frames(300);

        var notice = Hud("NoticeDialog(Clone)");
        Assert.Equal("Nice landing!", notice.Transform.Find("TitleText")!.GetComponent<Text>()!.Value);
        Assert.Equal("Ok", notice.Transform.Find("ConfirmationButton/Text")!.GetComponent<Text>()!.Value);
        var visits = GameObject.Find("Conductor")!.Transform.Find("visits")!.GetComponent<Korvane.VUK.Values.IntegerValueComponent>()!;
        var label = GameObject.Find("Trigger Zone")!.Transform.Find("Pad Label")!.GetComponent<TextMesh>()!;
        // The label is compared with the live counter and not a fixed number, so the test holds
        // however many visits there have been by now.
        Assert.Equal("Caught: " + visits.value, label.Text);

        DemoProject.Click(notice.Transform.Find("ConfirmationButton")!.GameObject);
        Assert.True(notice.IsDestroyed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Quit_asks_first_and_staying_keeps_the_game_while_quitting_asks_the_engine_to_quit()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        Frames(3);

        DemoProject.Click(Hud("Menu/Quit"));
        var question = Hud("ConfirmDialog(Clone)");
        Assert.Equal("Leave the game?", question.Transform.Find("TitleText")!.GetComponent<Text>()!.Value);
        DemoProject.Click(question.Transform.Find("CancelButton")!.GameObject);
        Assert.True(question.IsDestroyed);
        // Cancelling must destroy the dialog and leave the flag unset; only then does the second
        // round show that the confirm button is what sets it.
        Assert.False(Application.QuitRequested);

        DemoProject.Click(Hud("Menu/Quit"));
        DemoProject.Click(Hud("ConfirmDialog(Clone)").Transform.Find("ConfirmationButton")!.GameObject);
        Assert.True(Application.QuitRequested);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Share_writes_the_screen_and_asks_the_share_sheet_the_advert_lights_and_shows_and_the_website_opens()
    {
        using var log = EngineLog.Capture();
        DemoProject.LoadFirstScene();
        // With no showing time the advert ends within the few frames the test waits for it.
        InterstitialAds.ShowSeconds = 0;
        Frames(3);
        var advert = Hud("Menu/Advert").GetComponent<Button>()!;
        Assert.True(advert.Interactable);

        DemoProject.Click(Hud("Menu/Share"));
        var request = Assert.Single(shared);
        Assert.Equal(Path.Combine(Data, "cache", "sharedImage.png"), Assert.Single(request.Files));
        Assert.True(File.Exists(request.Files[0]));
        Assert.True(Hud("Share Panel").ActiveSelf);
        // The panel repeats the HUD's score text, so the two are compared with each other.
        Assert.Equal(Hud("Balls Caught").GetComponent<Text>()!.Value, Hud("Share Panel/Panel Score").GetComponent<Text>()!.Value);

        // This click is spelled out frame by frame to catch a short state: two steps after the
        // release the button is off while the advert shows, and three frames later it is on again.
        Input.Manual.PointerPosition = advert.GetComponent<RectTransform>()!.WorldRect.Center;
        Frames(1);
        Input.Manual.PressMouseButton(0);
        Frames(1);
        Input.Manual.ReleaseMouseButton(0);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        EngineLoop.Step(EngineLoop.DefaultFrameDelta);
        Assert.False(advert.Interactable);
        Frames(3);
        Assert.True(advert.Interactable);

        DemoProject.Click(Hud("Menu/Website"));
        Assert.Equal(new[] { "https://example.org/korvane" }, opened);
        Assert.Empty(log.Errors);
    }
}
