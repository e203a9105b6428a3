namespace Korvane.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1), see <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas grows so the whole reference area stays visible.</summary>
    Expand = 1,
    /// <summary>The canvas shrinks so the reference area fills the screen, cropping the rest.</summary>
    Shrink = 2,
}
