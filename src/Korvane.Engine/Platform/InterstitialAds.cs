namespace Korvane.Engine;

/// <summary>
/// The advert SDK's entry point, as a desktop stand-in: no advert is ever fetched, but initialising, loading,
/// showing and closing go through the same states and notifications, delivered on the main thread in later frames.
/// </summary>
public static class InterstitialAds
{
    private static readonly List<InterstitialAd> ads = new();

    public static bool IsInitialized { get; private set; }

    public static string AppId { get; private set; } = "";

    /// <summary>Frames a load takes before its notification.</summary>
    public static int LoadFrames { get; set; } = 1;

    /// <summary>Seconds of real time a shown advert stays open before it closes.</summary>
    public static double ShowSeconds { get; set; } = 2.0;

    /// <summary>Whether an advert is on screen now (the player draws a placeholder over everything).</summary>
    public static bool IsShowingAny => ads.Any(a => a.IsShowing);

    /// <summary>When set, every load fails with this reason (to exercise a game's failure path).</summary>
    public static string? SimulatedLoadError { get; set; }

    /// <summary>Initialises the SDK; <paramref name="onInitialized"/> runs in the next frame.</summary>
    public static void Initialize(string appId, Action? onInitialized = null)
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            EngineLog.Error("InterstitialAds.Initialize: no app id given.");
            return;
        }
        AppId = appId;
        IsInitialized = true;
        EngineLog.Info("InterstitialAds: initialised for app '" + appId + "' (desktop stand-in: no adverts are shown).");
        if (onInitialized is not null) MainThreadQueue.Post(onInitialized);
    }

    /// <summary>Makes an advert for an ad-unit id; call <see cref="InterstitialAd.Load"/> next.</summary>
    public static InterstitialAd Create(string adUnitId)
    {
        var ad = new InterstitialAd(adUnitId ?? "");
        ads.Add(ad);
        return ad;
    }

    internal static void Forget(InterstitialAd ad) => ads.Remove(ad);

    internal static void ResetState()
    {
        foreach (var ad in ads.ToArray()) ad.Destroy();
        ads.Clear();
        IsInitialized = false;
        AppId = "";
        LoadFrames = 1;
        ShowSeconds = 2.0;
        SimulatedLoadError = null;
    }
}
