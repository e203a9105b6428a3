/*
 * Exercises the engine's platform services without a real window or device: clipboard, links,
 * screen, screenshots, sharing, adverts and analytics. A DataFolderFixture gives each test its own
 * data folder and a reset engine, and disposing it resets the engine again. Tests either rely on
 * the headless behaviour or plug in a small fake backend, then read the result from public state,
 * captured log entries or recorded callbacks. Answers that arrive in a later frame need
 * EngineLoop.Step or RunFrames before they can be checked.
 */
namespace Korvane.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly DataFolderFixture data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// Holds the text in a plain field, so a test can see what reached the backend without going
    /// through Application.
    /// </summary>
    private sealed class FakeClipboard : IClipboardBackend
    {
        public string Text = "";
        public string GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    [Fact]
    public void TheClipboardUsesTheBackendWhenThereIsOneAndMemoryOtherwise()
    {
        Application.SystemCopyBuffer = "kept";
        Assert.Equal("kept", Application.SystemCopyBuffer);
        var fake = new FakeClipboard();
        Application.ClipboardBackend = fake;
        Application.SystemCopyBuffer = "to system";
        Assert.Equal("to system", fake.Text);
        // Null must come back as an empty string, with the backend still in place.
        Application.SystemCopyBuffer = null!;
        Assert.Equal("", Application.SystemCopyBuffer);
    }

    [Fact]
    public void OpenUrlHandsAbsoluteUrlsToTheHandlerAndRefusesOthers()
    {
        var opened = new List<string>();
        Application.UrlHandler = opened.Add;
        using var log = EngineLog.Capture();
        Application.OpenURL("https://example.org/page?q=1");
        Application.OpenURL("not a url");
        Application.OpenURL("");
        Assert.Equal(new[] { "https://example.org/page?q=1" }, opened);
        // One error each for the text that is no URL and for the empty string.
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Error));
    }

    /// <summary>
    /// White space around the address is trimmed, and U+0085 counts as such in .NET, so a leading
    /// one is dropped while the space inside "a b" stays. A line break or tab in the middle
    /// survives trimming and makes the address refused; so does a trailing NUL, which is not white
    /// space.
    /// </summary>
    [Theory]
    [InlineData("  https://example.org/a b \n", "https://example.org/a b")]
    [InlineData("https://example.org/\nfile:///etc/passwd", null)]
    [InlineData("https://example.org/\tpage", null)]
    [InlineData("https://example.org/\0", null)]
    [InlineData("\u0085https://example.org/", "https://example.org/")]
    public void OpenUrlHandsOverTheCheckedAddressAndRefusesControlCharactersInside(string escaped, string? handed)
    {
        var url = System.Text.RegularExpressions.Regex.Unescape(escaped);
        var opened = new List<string>();
        Application.UrlHandler = opened.Add;
        using var log = EngineLog.Capture();

        Application.OpenURL(url);

        Assert.Equal(handed is null ? Array.Empty<string>() : new[] { handed }, opened);
        // A refusal logs exactly one error, and an accepted address logs none.
        Assert.Equal(handed is null ? 1 : 0, log.Entries.Count(e => e.Severity == LogSeverity.Error));
    }

    [Fact]
    public void HeadlessTheScreenIsTheWindowSizeAndSetResolutionChangesIt()
    {
        // With no project open, or none that gives a window size, the expected size is 1280 by
        // 720.
        var (width, height) = (Project.Current?.WindowWidth ?? 1280, Project.Current?.WindowHeight ?? 720);
        Assert.Equal(width, Screen.Width);
        Assert.Equal(height, Screen.Height);
        Assert.Equal(new[] { new Resolution(width, height) }, Screen.Resolutions);
        Screen.SetResolution(800, 600, fullScreen: true);
        Assert.Equal(new Resolution(800, 600), Screen.CurrentResolution);
        Assert.True(Screen.FullScreen);
        using var log = EngineLog.Capture();
        // A width of zero is refused as a whole: the screen stays 800 wide and one error is
        // logged.
        Screen.SetResolution(0, 600, false);
        Assert.Equal(800, Screen.Width);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void HeadlessRefreshRateIsKeptAndShownInTheCurrentResolution()
    {
        Screen.SetResolution(1024, 768, fullScreen: false, refreshRate: 75);
        Assert.Equal(new Resolution(1024, 768, 75), Screen.CurrentResolution);
        Assert.Equal("1024 x 768 @ 75Hz", Screen.CurrentResolution.ToString());
        // The short form keeps the rate last set.
        Screen.SetResolution(800, 600, fullScreen: true);
        Assert.Equal(new Resolution(800, 600, 75), Screen.CurrentResolution);
        using var log = EngineLog.Capture();
        // A bad rate rejects the size sent with it too, so the width stays 800 and does not become
        // 640.
        Screen.SetResolution(640, 480, false, 0);
        Assert.Equal(800, Screen.Width);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    /// <summary>
    /// Its SetResolution takes no rate and CurrentResolution reports 144 whatever was asked, which
    /// stands for a window whose rate is not the caller's to choose.
    /// </summary>
    private sealed class FixedRateScreen : IScreenBackend
    {
        public int Width { get; private set; } = 1280;
        public int Height { get; private set; } = 720;
        public bool FullScreen { get; set; }
        public float Dpi => 96f;
        public IReadOnlyList<Resolution> Resolutions => [CurrentResolution];
        public Resolution CurrentResolution => new(Width, Height, 144);

        public void SetResolution(int width, int height, bool fullScreen) => (Width, Height, FullScreen) = (width, height, fullScreen);
    }

    [Fact]
    public void AWindowThatCannotChooseItsRateTakesSizeAndFullScreenAndKeepsItsRate()
    {
        Screen.Backend = new FixedRateScreen();
        try
        {
            // The requested 30 Hz is dropped without losing the size or the full screen flag.
            Screen.SetResolution(800, 600, fullScreen: true, refreshRate: 30);
            Assert.Equal(new Resolution(800, 600, 144), Screen.CurrentResolution);
            Assert.True(Screen.FullScreen);
        }
        finally
        {
            // The backend is static, so it is removed even when an assertion fails; otherwise
            // later tests would see this fake.
            Screen.Backend = null;
        }
    }

    [Fact]
    public void HeadlessResolutionsComeFromTheProjectSmallestFirst()
    {
        using var project = new Korvane.Engine.Tests.Scenes.TestProject("Main")
        {
            ExtraProjectKeys = """, "window": { "width": 1280, "height": 720, "resolutions": [ { "width": 1920, "height": 1080 }, { "width": 800, "height": 600, "refreshRate": 75 }, { "width": 1280, "height": 720 } ] }""",
        };
        project.Scene("Main", """{ "objects": [] }""");
        project.Open();
        // The project lists 1920, 800 and 1280 in that order; the result is sorted by size, and
        // entries without a rate get 60. The current resolution follows the window's own size, not
        // the first entry in the list.
        Assert.Equal(new[] { new Resolution(800, 600, 75), new Resolution(1280, 720, 60), new Resolution(1920, 1080, 60) }, Screen.Resolutions);
        Assert.Equal(new Resolution(1280, 720, 60), Screen.CurrentResolution);
    }

    /// <summary>
    /// Each row is a fragment placed inside the "window" object, with the JSON path and reason
    /// expected in the error. The index in the path counts from zero, so a fault in the first entry
    /// is reported at resolutions[0].
    /// </summary>
    [Theory]
    [InlineData("\"resolutions\": 3", "$.window.resolutions: expected a list")]
    [InlineData("\"resolutions\": [ { \"width\": 800 } ]", "$.window.resolutions[0].height: is missing")]
    [InlineData("\"resolutions\": [ { \"width\": 800, \"height\": 600, \"refreshRate\": 0 } ]", "$.window.resolutions[0].refreshRate: expected a whole number of hertz")]
    [InlineData("\"resolutions\": [ \"800x600\" ]", "$.window.resolutions[0]: expected {")]
    public void BadResolutionListsNameTheFileAndPath(string entry, string message)
    {
        using var project = new Korvane.Engine.Tests.Scenes.TestProject("Main") { ExtraProjectKeys = ", \"window\": { " + entry + " }" };
        project.Scene("Main", """{ "objects": [] }""");
        var error = Assert.Throws<ProjectException>(() => project.Open());
        Assert.Contains("project.json: " + message, error.Message);
    }

    [Fact]
    public void AHeadlessScreenshotWarnsAndWritesABlankPngOfTheScreensSize()
    {
        Screen.SetResolution(64, 32, false);
        using var log = EngineLog.Capture();
        // A relative path lands under PersistentDataPath, and the missing "shots" folder is
        // created on the way.
        ScreenCapture.CaptureScreenshot("shots/one.png");
        var path = Path.Combine(Application.PersistentDataPath, "shots", "one.png");
        var image = Texture2D.LoadFromFile(path);
        Assert.Equal(64, image.Width);
        Assert.Equal(32, image.Height);
        Assert.Equal(Color.Black, image.GetPixel(10, 10));
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);

        var captured = new List<string>();
        // Once a backend is set it receives the path and does the capture. An absolute path
        // reaches it unchanged.
        ScreenCapture.Backend = (p, _) => captured.Add(p);
        ScreenCapture.CaptureScreenshot(Path.Combine(data.Root, "two.png"));
        Assert.Equal(new[] { Path.Combine(data.Root, "two.png") }, captured);
    }

    [Fact]
    public void ShareRaisesANotificationAndAnswersInTheNextFrame()
    {
        var file = Path.Combine(data.Root, "pic.png");
        // The file must exist to be shared, but one byte that is no valid PNG is enough here.
        File.WriteAllBytes(file, new byte[] { 1 });
        var shared = new List<ShareRequest>();
        NativeShare.Shared += shared.Add;
        var results = new List<ShareResult>();

        new NativeShare().AddFile(file).SetSubject("Look").SetText("My score").SetCallback((r, _) => results.Add(r)).Share();

        var request = Assert.Single(shared);
        Assert.Equal("Look", request.Subject);
        Assert.Equal(new[] { file }, request.Files);
        // The request is raised within Share, but the callback waits for the next step, so nothing
        // may have arrived yet.
        Assert.Empty(results);
        EngineLoop.Step();
        Assert.Equal(new[] { ShareResult.Shared }, results);

        using var log = EngineLog.Capture();
        new NativeShare().AddFile(Path.Combine(data.Root, "missing.png")).SetCallback((r, _) => results.Add(r)).Share();
        EngineLoop.Step();
        // A missing file still gets an answer in the next frame, NotShared, while the list of
        // requests stays at one because no notification is raised.
        Assert.Equal(ShareResult.NotShared, results[^1]);
        Assert.Single(shared);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Message.Contains("missing.png"));
    }

    [Fact]
    public void AnAdvertLoadsOpensAndClosesInLaterFrames()
    {
        var events = new List<string>();
        InterstitialAds.Initialize("app-1", () => events.Add("initialized@" + Time.FrameCount));
        var ad = InterstitialAds.Create("unit-1");
        // Zero seconds lets the advert close in the frame after it opens, without a real wait.
        InterstitialAds.ShowSeconds = 0;
        // A wrong sender or argument adds text to the entry, which makes the comparison with the
        // expected list fail.
        ad.Loaded += (sender, args) => events.Add("loaded@" + Time.FrameCount + (ReferenceEquals(sender, ad) && args == EventArgs.Empty ? "" : " wrong sender"));
        ad.Opening += (_, _) => events.Add("opening@" + Time.FrameCount);
        ad.Closed += (_, _) => events.Add("closed@" + Time.FrameCount);
        ad.Load(new AdRequest());
        Assert.False(ad.IsLoaded);

        EngineLoop.Step();
        Assert.True(ad.IsLoaded);
        ad.Show();
        // Show uses up the loaded advert at once, before the opening event is delivered.
        Assert.False(ad.IsLoaded);
        EngineLoop.RunFrames(3);

        // The first step delivers both initialisation and loading in frame 1. Show is called after
        // it, so the advert opens in frame 2 and closes in frame 3; frame 4 also runs and must add
        // nothing.
        Assert.Equal(new[] { "initialized@1", "loaded@1", "opening@2", "closed@3" }, events);
        Assert.False(ad.IsShowing);
        using var log = EngineLog.Capture();
        // The advert was used up, so showing it again without a new load only logs a warning.
        ad.Show();
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void LoadingBeforeInitialisingFailsAndADestroyedAdvertDeliversNothing()
    {
        var ad = InterstitialAds.Create("unit");
        var failures = new List<string>();
        ad.FailedToLoad += (_, reason) => failures.Add(reason);
        // Loading before Initialize does not throw; the failure comes through the event once the
        // engine has stepped.
        ad.Load(new AdRequest());
        EngineLoop.Step();
        Assert.Single(failures);
        Assert.False(ad.IsLoaded);

        InterstitialAds.Initialize("app");
        var other = InterstitialAds.Create("unit");
        var loaded = 0;
        other.Loaded += (_, _) => loaded++;
        other.Load(new AdRequest());
        // Destroyed while its load is still pending; the two frames that follow would have
        // delivered the event.
        other.Destroy();
        EngineLoop.RunFrames(2);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void AShownAdvertStaysOpenForItsTimeOnScreen()
    {
        InterstitialAds.Initialize("app");
        InterstitialAds.ShowSeconds = 0.5;
        var ad = InterstitialAds.Create("unit");
        // A negative value marks that the advert has not closed yet, and the waiting loop below
        // depends on it.
        var closedAt = -1.0;
        ad.Closed += (_, _) => closedAt = Time.RealtimeSinceStartupAsDouble;
        ad.Load(new AdRequest());
        EngineLoop.Step();
        // Taken before Show, so the measured span also includes the wait for the opening frame.
        var shownAt = Time.RealtimeSinceStartupAsDouble;
        ad.Show();
        EngineLoop.Step();
        Assert.True(InterstitialAds.IsShowingAny);

        // The time on screen is real time, so the loop sleeps between steps. The deadline ends it
        // if the advert never closes; closedAt is then still negative and the next assertion
        // fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (closedAt < 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
            EngineLoop.Step();
        }

        Assert.True(closedAt - shownAt >= 0.5, "closed after " + (closedAt - shownAt) + " s");
        Assert.False(InterstitialAds.IsShowingAny);
    }

    [Fact]
    public void TheAnalyticsSwitchesAreResetWithTheEngine()
    {
        Analytics.PerformanceReportingEnabled = false;
        Analytics.SetUserId("u1");
        Assert.Equal("u1", Analytics.UserId);
        // Reset must put back the defaults: reporting on and an empty user id.
        EngineLoop.Reset();
        Assert.True(Analytics.PerformanceReportingEnabled);
        Assert.Equal("", Analytics.UserId);
    }
}
