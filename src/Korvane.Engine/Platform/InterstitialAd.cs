namespace Korvane.Engine;

/// <summary>
/// A full-screen advert for one ad unit. Load, then Show once loaded: Opening comes in the next frame and
/// Closed in the frame after. A shown advert must be loaded again before it can be shown again.
/// After <see cref="Destroy"/> nothing more is delivered.
/// </summary>
public sealed class InterstitialAd
{
    private bool loading;
    private int generation;

    internal InterstitialAd(string adUnitId)
    {
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public bool IsLoaded { get; private set; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;

    /// <summary>The reason the load failed.</summary>
    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action? Closed;

    public void Load()
    {
        if (IsDestroyed)
        {
            EngineLog.Warning("InterstitialAd '" + AdUnitId + "': load after destroy is ignored.");
            return;
        }
        if (loading || IsLoaded) return;
        loading = true;
        var mine = generation;
        string? error = !InterstitialAds.IsInitialized ? "the advert SDK is not initialised"
            : string.IsNullOrWhiteSpace(AdUnitId) ? "no ad-unit id"
            : InterstitialAds.SimulatedLoadError;
        MainThreadQueue.Post(() =>
        {
            if (mine != generation || IsDestroyed) return;
            loading = false;
            if (error is null)
            {
                IsLoaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(error);
            }
        }, Math.Max(1, InterstitialAds.LoadFrames));
    }

    /// <summary>Shows a loaded advert; an advert that is not loaded is not shown (with a warning).</summary>
    public void Show()
    {
        if (IsDestroyed || !IsLoaded || IsShowing)
        {
            EngineLog.Warning("InterstitialAd '" + AdUnitId + "': cannot show an advert that is not loaded.");
            return;
        }
        IsLoaded = false;
        IsShowing = true;
        var mine = generation;
        MainThreadQueue.Post(() =>
        {
            if (mine != generation || IsDestroyed) return;
            Opening?.Invoke();
            MainThreadQueue.Post(() =>
            {
                if (mine != generation || IsDestroyed) return;
                IsShowing = false;
                Closed?.Invoke();
            });
        });
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        IsShowing = false;
        loading = false;
        generation++;
        Loaded = null;
        FailedToLoad = null;
        Opening = null;
        Closed = null;
        InterstitialAds.Forget(this);
    }
}
