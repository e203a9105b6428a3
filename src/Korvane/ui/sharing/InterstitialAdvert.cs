using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Sharing;

/// <summary>
/// Keeps one interstitial advert loaded and its button interactive only while one is ready: off at start, on
/// when loaded, off when it opens, and a new advert is requested when it closes (the closed one is destroyed
/// first). The button's persistent call to <see cref="ShowInterstitialAd"/> shows it, only when loaded. The
/// application and ad-unit ids are deployment settings ("advertAppId", "advertInterstitialId").
/// </summary>
public class InterstitialAdvert : Behaviour
{
    public const string AppIdSetting = "advertAppId";
    public const string InterstitialIdSetting = "advertInterstitialId";

    [NonSerializedField] public InterstitialAd? adInterstitial;
    [NonSerializedField] public string idApp = "";
    [NonSerializedField] public string idInterstitial = "";
    public Button? BtnInterstitial;

    protected override void Start()
    {
        SetButton(false);
        var settings = Project.Current?.Deployment ?? DeploymentSettings.Empty;
        idApp = settings.Text(AppIdSetting, "");
        idInterstitial = settings.Text(InterstitialIdSetting, "");
        InterstitialAds.Initialize(idApp);
        RequestInterstitialAd();
    }

    public void RequestInterstitialAd()
    {
        var ad = InterstitialAds.Create(idInterstitial);
        adInterstitial = ad;
        ad.Load(AdRequestBuild());
        ad.Loaded += HandleOnAdLoaded;
        ad.Opening += HandleOnAdOpening;
        ad.Closed += HandleOnAdClosed;
    }

    public void ShowInterstitialAd()
    {
        if (adInterstitial is { IsLoaded: true } ad) ad.Show();
    }

    public void DestroyInterstitialAd() => adInterstitial?.Destroy();

    public void HandleOnAdLoaded(object? sender, EventArgs args) => SetButton(true);

    public void HandleOnAdOpening(object? sender, EventArgs args) => SetButton(false);

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        if (sender is InterstitialAd closed)
        {
            Unsubscribe(closed);
            // Released before the next request, so closed adverts do not pile up in the SDK.
            closed.Destroy();
        }
        RequestInterstitialAd();
    }

    public AdRequest AdRequestBuild() => new();

    protected override void OnDestroy()
    {
        if (adInterstitial is not { } ad) return;
        ad.Destroy();
        Unsubscribe(ad);
    }

    private void Unsubscribe(InterstitialAd ad)
    {
        ad.Loaded -= HandleOnAdLoaded;
        ad.Opening -= HandleOnAdOpening;
        ad.Closed -= HandleOnAdClosed;
    }

    private void SetButton(bool on)
    {
        if (BtnInterstitial.Exists()) BtnInterstitial!.Interactable = on;
        else EngineLog.Warning("InterstitialAdvert: BtnInterstitial is not set, so the button is not switched.", this);
    }
}
