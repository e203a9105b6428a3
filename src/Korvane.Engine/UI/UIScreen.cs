using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>The screen size the canvases lay out for, in pixels.</summary>
public static class UIScreen
{
    private static Vector2 size = DefaultSize;

    public static readonly Vector2 DefaultSize = new(1280f, 720f);

    public static Vector2 Size
    {
        get => size;
        set => size = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
    }

    internal static void Reset() => size = DefaultSize;
}
