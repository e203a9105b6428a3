namespace Korvane.Engine;

/// <summary>
/// The screen the game draws to. With a backend (the player's window) it reports the window; headless it is
/// the project's window size, and <see cref="SetResolution"/> changes that size.
/// </summary>
public static class Screen
{
    private static int? headlessWidth;
    private static int? headlessHeight;
    private static bool headlessFullScreen;
    private static int headlessRefreshRate = DefaultRefreshRate;

    /// <summary>The refresh rate a headless screen reports until one is set.</summary>
    public const int DefaultRefreshRate = 60;

    public static IScreenBackend? Backend { get; set; }

    public static int Width => Backend?.Width ?? headlessWidth ?? Project.Current?.WindowWidth ?? 1280;

    public static int Height => Backend?.Height ?? headlessHeight ?? Project.Current?.WindowHeight ?? 720;

    public static float Dpi => Backend?.Dpi ?? 96f;

    public static bool FullScreen
    {
        get => Backend?.FullScreen ?? headlessFullScreen;
        set
        {
            if (Backend is { } b) b.FullScreen = value;
            else headlessFullScreen = value;
        }
    }

    public static Resolution CurrentResolution => Backend?.CurrentResolution ?? new Resolution(Width, Height, headlessRefreshRate);

    /// <summary>
    /// Display modes, smallest first; headless, the project's "window" "resolutions" when it lists some,
    /// else only the current size.
    /// </summary>
    public static Resolution[] Resolutions =>
        Backend?.Resolutions.ToArray()
        ?? (Project.Current?.WindowResolutions is { Count: > 0 } listed ? listed.ToArray() : new[] { CurrentResolution });

    /// <summary>Changes the window size; sizes below 1 pixel are refused with an error.</summary>
    public static void SetResolution(int width, int height, bool fullScreen) =>
        SetResolution(width, height, fullScreen, Backend is null ? headlessRefreshRate : CurrentResolution.RefreshRate);

    /// <summary>
    /// Changes the window size, full screen and refresh rate; a window that cannot choose its rate keeps its
    /// own. Sizes below 1 pixel and rates below 1 hertz are refused with an error.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        if (width < 1 || height < 1)
        {
            EngineLog.Error("SetResolution: " + width + " x " + height + " is not a valid screen size.");
            return;
        }
        if (refreshRate < 1)
        {
            EngineLog.Error("SetResolution: " + refreshRate + "Hz is not a valid refresh rate.");
            return;
        }
        if (Backend is { } b)
        {
            b.SetResolution(width, height, fullScreen, refreshRate);
            return;
        }
        headlessWidth = width;
        headlessHeight = height;
        headlessFullScreen = fullScreen;
        headlessRefreshRate = refreshRate;
    }

    internal static void ResetState()
    {
        Backend = null;
        headlessWidth = null;
        headlessHeight = null;
        headlessFullScreen = false;
        headlessRefreshRate = DefaultRefreshRate;
    }
}
