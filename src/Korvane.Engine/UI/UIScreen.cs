using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>The screen size the canvases lay out for, in pixels: the same size the cameras use.</summary>
internal static class UIScreen
{
    public static Vector2 Size
    {
        get
        {
            var (w, h) = Camera.ScreenSizeProvider();
            return new Vector2(Math.Max(1, w), Math.Max(1, h));
        }
    }
}
