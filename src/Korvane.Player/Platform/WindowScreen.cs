/*
 * Answers the engine's questions about screen size, density and modes by asking the window library
 * on each call, so no copy can go stale. Changes go through SetResolution, which sizes the window
 * and then hands over to the FullScreen setter.
 */
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Player.Platform;

/// <summary>The engine's screen settings backed by the window and its monitor.</summary>
internal sealed class WindowScreen : IScreenBackend
{
    // The window library cannot list a monitor's modes; offer the usual ones that fit on it.
    private static readonly (int W, int H)[] commonModes =
    [
        (640, 480), (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768),
        (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// A scale of 1 counts as 96 dots per inch, so 1.5 gives 144; only the horizontal scale is
    /// used.
    /// </summary>
    public float Dpi => 96f * Raylib.GetWindowScaleDPI().X;

    public bool FullScreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // The library offers a toggle, not a setter, so toggling without this comparison would
            // leave full screen when it was asked for again.
            if (value != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        }
    }

    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (maxW, maxH) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            var rate = Math.Max(1, Raylib.GetMonitorRefreshRate(monitor));
            // An unknown monitor width (zero or less) lets the whole list through. On a 1366x768
            // monitor, 1280x800 drops out for its height.
            var modes = commonModes.Where(m => maxW <= 0 || m.W <= maxW && m.H <= maxH)
                .Select(m => new Resolution(m.W, m.H, rate)).ToList();
            if (maxW > 0 && maxH > 0 && !modes.Any(m => m.Width == maxW && m.Height == maxH))
                modes.Add(new Resolution(maxW, maxH, rate));
            return modes.OrderBy(m => (long)m.Width * m.Height).ToList();
        }
    }

    public Resolution CurrentResolution => new(Width, Height, Math.Max(1, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));

    public void SetResolution(int width, int height, bool fullScreen)
    {
        // A size that is not positive drops the whole request, the full-screen change included.
        if (width <= 0 || height <= 0) return;
        Raylib.SetWindowSize(width, height);
        FullScreen = fullScreen;
    }
}
