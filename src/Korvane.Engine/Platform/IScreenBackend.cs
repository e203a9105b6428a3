namespace Korvane.Engine;

/// <summary>The window or display behind <see cref="Screen"/>; the player installs one.</summary>
public interface IScreenBackend
{
    int Width { get; }

    int Height { get; }

    bool FullScreen { get; set; }

    float Dpi { get; }

    /// <summary>The display modes of the monitor, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    Resolution CurrentResolution { get; }

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Applies size and full screen; a backend that cannot choose the refresh rate keeps its own.</summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate) => SetResolution(width, height, fullScreen);
}
