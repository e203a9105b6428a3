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

    public static Resolution CurrentResolution => Backend?.CurrentResolution ?? new Resolution(Width, Height);

    /// <summary>Display modes, smallest first; headless only the current size.</summary>
    public static Resolution[] Resolutions => Backend?.Resolutions.ToArray() ?? new[] { CurrentResolution };

    /// <summary>Changes the window size; sizes below 1 pixel are refused with an error.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            EngineLog.Error("SetResolution: " + width + " x " + height + " is not a valid screen size.");
            return;
        }
        if (Backend is { } b)
        {
            b.SetResolution(width, height, fullScreen);
            return;
        }
        headlessWidth = width;
        headlessHeight = height;
        headlessFullScreen = fullScreen;
    }

    internal static void ResetState()
    {
        Backend = null;
        headlessWidth = null;
        headlessHeight = null;
        headlessFullScreen = false;
    }
}
