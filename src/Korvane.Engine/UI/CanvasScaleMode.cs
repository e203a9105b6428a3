namespace Korvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas is laid out for <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize = 1,
    /// <summary>Units keep a physical size; the desktop has no reliable DPI, so the fallback DPI is used.</summary>
    ConstantPhysicalSize = 2,
}
