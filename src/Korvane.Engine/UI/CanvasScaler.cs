/*
 * Turns a screen size into the pixels-per-unit scale of a root canvas. Canvas calls
 * ComputeScaleFactor whenever it updates its root rectangle, provided this component is active and
 * enabled, then uses the result as its local scale and divides the screen size by it. Nothing is
 * cached, so a changed setting takes effect at the next such update.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Works out the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    [SerializeField] private CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    [SerializeField] private float scaleFactor = 1f;
    [SerializeField] private Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>
    /// 0 follows the width ratio alone, 1 the height ratio alone.
    /// </summary>
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float referencePixelsPerUnit = 100f;
    [SerializeField] private float physicalUnitsPerInch = 96f;
    [SerializeField] private float fallbackScreenDpi = 96f;

    public CanvasScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }
    public float ScaleFactor { get => scaleFactor; set => scaleFactor = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }
    /// <summary>
    /// Math.Clamp lets NaN through; ComputeScaleFactor then falls back to 1.
    /// </summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>Canvas units per inch in <see cref="CanvasScaleMode.ConstantPhysicalSize"/>.</summary>
    public float PhysicalUnitsPerInch { get => physicalUnitsPerInch; set => physicalUnitsPerInch = value; }

    public float FallbackScreenDpi { get => fallbackScreenDpi; set => fallbackScreenDpi = value; }

    /// <summary>Pixels per canvas unit for a screen of the given size; always finite and above zero.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        var scale = uiScaleMode switch
        {
            CanvasScaleMode.ScaleWithScreenSize => ScaleWithScreen(screenSize),
            CanvasScaleMode.ConstantPhysicalSize => physicalUnitsPerInch > 0f ? fallbackScreenDpi / physicalUnitsPerInch : 1f,
            _ => scaleFactor,
        };
        // Canvas divides by this value, so a zero, negative, NaN or infinite result from any mode
        // becomes 1.
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    private float ScaleWithScreen(Vector2 screen)
    {
        // The logarithms below need ratios above zero, so an empty screen or reference size gives
        // 1.
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        var wRatio = screen.X / referenceResolution.X;
        var hRatio = screen.Y / referenceResolution.Y;
        // For 1600x600 against 800x600 the ratios are 2 and 1: Expand gives 1 (1600x600 units),
        // Shrink 2 (800x300 units), a match of 0.5 about 1.41.
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(wRatio, hRatio),
            ScreenMatchMode.Shrink => Math.Max(wRatio, hRatio),
            // Blend in log space so 0.5 between a 2x-wide and a 0.5x-tall screen gives 1.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wRatio), MathF.Log2(hRatio), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }
}
