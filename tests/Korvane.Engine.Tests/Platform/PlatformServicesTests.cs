namespace Korvane.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly DataFolderFixture data = new();

    public void Dispose() => data.Dispose();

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
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Error));
    }

    [Fact]
    public void HeadlessTheScreenIsTheWindowSizeAndSetResolutionChangesIt()
    {
        var (width, height) = (Project.Current?.WindowWidth ?? 1280, Project.Current?.WindowHeight ?? 720);
        Assert.Equal(width, Screen.Width);
        Assert.Equal(height, Screen.Height);
        Assert.Equal(new[] { new Resolution(width, height) }, Screen.Resolutions);
        Screen.SetResolution(800, 600, fullScreen: true);
        Assert.Equal(new Resolution(800, 600), Screen.CurrentResolution);
        Assert.True(Screen.FullScreen);
        using var log = EngineLog.Capture();
        Screen.SetResolution(0, 600, false);
        Assert.Equal(800, Screen.Width);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void AHeadlessScreenshotWarnsAndWritesABlankPngOfTheScreensSize()
    {
        Screen.SetResolution(64, 32, false);
        using var log = EngineLog.Capture();
        ScreenCapture.CaptureScreenshot("shots/one.png");
        var path = Path.Combine(Application.PersistentDataPath, "shots", "one.png");
        var image = Texture2D.LoadFromFile(path);
        Assert.Equal(64, image.Width);
        Assert.Equal(32, image.Height);
        Assert.Equal(Color.Black, image.GetPixel(10, 10));
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);

        var captured = new List<string>();
        ScreenCapture.Backend = (p, _) => captured.Add(p);
        ScreenCapture.CaptureScreenshot(Path.Combine(data.Root, "two.png"));
        Assert.Equal(new[] { Path.Combine(data.Root, "two.png") }, captured);
    }

    [Fact]
    public void ShareRaisesANotificationAndAnswersInTheNextFrame()
    {
        var file = Path.Combine(data.Root, "pic.png");
        File.WriteAllBytes(file, new byte[] { 1 });
        var shared = new List<ShareRequest>();
        NativeShare.Shared += shared.Add;
        var results = new List<ShareResult>();

        new NativeShare().AddFile(file).SetSubject("Look").SetText("My score").SetCallback((r, _) => results.Add(r)).Share();

        var request = Assert.Single(shared);
        Assert.Equal("Look", request.Subject);
        Assert.Equal(new[] { file }, request.Files);
        Assert.Empty(results);
        EngineLoop.Step();
        Assert.Equal(new[] { ShareResult.Shared }, results);

        using var log = EngineLog.Capture();
        new NativeShare().AddFile(Path.Combine(data.Root, "missing.png")).SetCallback((r, _) => results.Add(r)).Share();
        EngineLoop.Step();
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
        ad.Loaded += () => events.Add("loaded@" + Time.FrameCount);
        ad.Opening += () => events.Add("opening@" + Time.FrameCount);
        ad.Closed += () => events.Add("closed@" + Time.FrameCount);
        ad.Load();
        Assert.False(ad.IsLoaded);

        EngineLoop.Step();
        Assert.True(ad.IsLoaded);
        ad.Show();
        Assert.False(ad.IsLoaded);
        EngineLoop.RunFrames(3);

        Assert.Equal(new[] { "initialized@1", "loaded@1", "opening@2", "closed@3" }, events);
        Assert.False(ad.IsShowing);
        using var log = EngineLog.Capture();
        ad.Show();
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void LoadingBeforeInitialisingFailsAndADestroyedAdvertDeliversNothing()
    {
        var ad = InterstitialAds.Create("unit");
        var failures = new List<string>();
        ad.FailedToLoad += failures.Add;
        ad.Load();
        EngineLoop.Step();
        Assert.Single(failures);
        Assert.False(ad.IsLoaded);

        InterstitialAds.Initialize("app");
        var other = InterstitialAds.Create("unit");
        var loaded = 0;
        other.Loaded += () => loaded++;
        other.Load();
        other.Destroy();
        EngineLoop.RunFrames(2);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void TheAnalyticsSwitchesAreResetWithTheEngine()
    {
        Analytics.PerformanceReportingEnabled = false;
        Analytics.SetUserId("u1");
        Assert.Equal("u1", Analytics.UserId);
        EngineLoop.Reset();
        Assert.True(Analytics.PerformanceReportingEnabled);
        Assert.Equal("", Analytics.UserId);
    }
}
