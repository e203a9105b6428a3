/*
 * Tests sharing a score as a screenshot and the life cycle of an interstitial advert behind a
 * button. Both features finish their work on later engine steps, so the tests call a method, step
 * the loop and then look at the outcome. Shared requests are collected through the static
 * NativeShare.Shared event, and pictures land in a cache path below a private temporary folder. A
 * fixed clock keeps the date on the share panel the same on every machine.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Sharing;
using static Korvane.Tests.UI.BindFixtures;

namespace Korvane.Tests.UI;

/// <summary>A clock that stands still at one moment.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    /// <summary>
    /// Local time is pinned to UTC so that the fixed noon of 5 March 2024 gives "3/5/2024" whatever
    /// the machine's time zone.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

public sealed class SharingAndAdvertTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvane-share-" + Guid.NewGuid().ToString("N"));
    private readonly List<ShareRequest> shared = new();

    public SharingAndAdvertTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(folder);
        Application.TemporaryCachePath = Path.Combine(folder, "cache");
        LocalClock.Provider = new FixedClock(new DateTimeOffset(2024, 3, 5, 12, 0, 0, TimeSpan.Zero));
        // The event is static, so Dispose must take this handler off again. A new delegate for
        // shared.Add equals this one because target and method match, which is why the removal
        // there works.
        NativeShare.Shared += shared.Add;
    }

    public void Dispose()
    {
        NativeShare.Shared -= shared.Add;
        Application.TemporaryCachePath = null!;
        EngineLoop.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The panel starts inactive so that a test can see ShareScore activate it. Without the date,
    /// txtDate stays unset to stand for a widget left out in the scene.
    /// </summary>
    private static ShareOnSocialMedia Sharer(bool withDate = true)
    {
        var sharer = new GameObject("Share").AddComponent<ShareOnSocialMedia>();
        sharer.Panel_share = new GameObject("Panel");
        sharer.Panel_share.SetActive(false);
        sharer.txtPanelScore = Label("Panel Score").GetComponent<Text>();
        sharer.txtHomeScore = Label("Home Score").GetComponent<Text>();
        sharer.txtHomeScore!.Value = "42";
        if (withDate) sharer.txtDate = Label("Date").GetComponent<Text>();
        return sharer;
    }

    /// <summary>
    /// The path where the share code is expected to write its picture, below the TemporaryCachePath
    /// set in the constructor.
    /// </summary>
    private string Image => Path.Combine(folder, "cache", "sharedImage.png");

    [Fact]
    public void Sharing_copies_the_score_dates_it_writes_the_screen_and_hands_it_to_the_share_sheet()
    {
        var sharer = Sharer();
        using var log = EngineLog.Capture();

        sharer.ShareScore();
        // Labels and panel change within the call, while the picture and the share request come
        // only with the next step.
        Assert.Equal(("42", "3/5/2024", true), (sharer.txtPanelScore!.Value, sharer.txtDate!.Value, sharer.Panel_share!.ActiveSelf));
        Assert.False(File.Exists(Image));
        EngineLoop.Step();

        var request = Assert.Single(shared);
        Assert.Equal(new[] { Image }, request.Files);
        Assert.Equal(("This is my score", "share your score with your friends"), (request.Subject, request.Text));
        var png = File.ReadAllBytes(Image);
        // The first four bytes of the PNG signature show that a real image was written and not
        // just an empty file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4));

        // Plants other content at the path to show that a second share overwrites it. The bytes
        // must equal the first picture because nothing on screen has changed.
        File.WriteAllText(Image, "stale");
        sharer.ShareScore();
        EngineLoop.Step();
        Assert.Equal(2, shared.Count);
        Assert.Equal(png, File.ReadAllBytes(Image));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_shares_nothing()
    {
        // A directory in the file's place makes the write fail.
        Directory.CreateDirectory(Image);
        using var log = EngineLog.Capture();

        Sharer().ShareScore();
        EngineLoop.Step();

        Assert.Empty(shared);
        Assert.Contains(log.Errors, e => e.Message.Contains("sharedImage.png"));
    }

    [Fact]
    public void A_left_out_widget_skips_its_step_with_a_warning_and_the_share_goes_on()
    {
        var sharer = Sharer(withDate: false);
        using var log = EngineLog.Capture();

        sharer.ShareScore();
        EngineLoop.Step();

        // The missing date gives a warning that names the field; the score is still copied and the
        // share still goes out.
        Assert.Contains(log.Warnings, w => w.Message.Contains("txtDate"));
        Assert.Single(shared);
        Assert.Equal("42", sharer.txtPanelScore!.Value);
    }

    [Fact]
    public void The_advert_button_follows_the_advert_states_and_a_closed_advert_leads_to_the_next()
    {
        var root = Path.Combine(folder, "project");
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Main.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(root, "project.json"),
            """{ "title": "Ads", "scenes": ["Main"], "settings": { "advertAppId": "app-7", "advertInterstitialId": "unit-9" } }""");
        Project.Open(root);
        // With a show time of zero the advert opens on one step and closes on the next, with no
        // real waiting.
        InterstitialAds.ShowSeconds = 0;
        var button = WidgetFixture.Bare<Button>("Advert");
        var advert = new GameObject("Ads").AddComponent<InterstitialAdvert>();
        advert.BtnInterstitial = button;
        var states = new List<string>();
        // Records the button's state under a step name, as in "loaded: on", so that the whole
        // sequence can be compared in one assertion at the end.
        void Note(string step) => states.Add(step + ": " + (button.Interactable ? "on" : "off"));

        EngineLoop.Step();
        Note("start");
        // The advert ids come from the project settings, and the component passes its own on to
        // the advert it creates.
        Assert.Equal(("app-7", "unit-9", "unit-9"), (InterstitialAds.AppId, advert.idInterstitial, advert.adInterstitial!.AdUnitId));
        var first = advert.adInterstitial;
        EngineLoop.Step();
        Note("loaded");
        // Showing takes effect on the next step, so the button is still on at "show" and goes off
        // at "opening".
        advert.ShowInterstitialAd();
        Note("show");
        EngineLoop.Step();
        Note("opening");
        EngineLoop.Step();
        Note("closed");
        // Closing destroys the used advert and puts a new one in its place, which has yet to load,
        // so the button stays off.
        Assert.NotSame(first, advert.adInterstitial);
        Assert.True(first.IsDestroyed);
        // The new advert has not loaded yet, so this call shows nothing and the step only
        // completes the load.
        advert.ShowInterstitialAd();
        EngineLoop.Step();
        Note("next loaded");
        // After the destroy there is no advert to show: the call has no effect and the button
        // keeps its last state, on.
        advert.DestroyInterstitialAd();
        advert.ShowInterstitialAd();
        EngineLoop.Step();
        Note("destroyed");

        Assert.Equal(new[] { "start: off", "loaded: on", "show: on", "opening: off", "closed: off", "next loaded: on", "destroyed: on" }, states);
        Assert.False(InterstitialAds.IsShowingAny);
    }
}
