namespace Korvane.Engine;

/// <summary>
/// A full-screen advert for one ad unit. Load, then Show once loaded: Opening comes in the next frame, the
/// advert stays open for <see cref="InterstitialAds.ShowSeconds"/> of real time (the player draws a placeholder
/// over the screen meanwhile), then Closed comes. A shown advert must be loaded again before it can be shown
/// again. Notifications carry the advert as sender and empty arguments; after <see cref="Destroy"/> nothing
/// more is delivered.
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

    public event EventHandler? Loaded;

    /// <summary>The reason the load failed.</summary>
    public event EventHandler<string>? FailedToLoad;

    public event EventHandler? Opening;

    public event EventHandler? Closed;

    public AdRequest? LastRequest { get; private set; }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LastRequest = request;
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
                Loaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                FailedToLoad?.Invoke(this, error);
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
            var closesAt = Time.RealtimeSinceStartupAsDouble + Math.Max(0.0, InterstitialAds.ShowSeconds);
            Opening?.Invoke(this, EventArgs.Empty);
            CloseWhenShown(mine, closesAt);
        });
    }

    // Closed comes at the first frame after the advert's time on screen, never in the frame it opened.
    private void CloseWhenShown(int mine, double closesAt) => MainThreadQueue.Post(() =>
    {
        if (mine != generation || IsDestroyed) return;
        if (Time.RealtimeSinceStartupAsDouble < closesAt)
        {
            CloseWhenShown(mine, closesAt);
            return;
        }
        IsShowing = false;
        Closed?.Invoke(this, EventArgs.Empty);
    });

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
