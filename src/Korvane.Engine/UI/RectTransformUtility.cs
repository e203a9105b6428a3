using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Screen-space helpers for rectangles. On a screen-space overlay canvas no camera is involved: pass
/// null (as the pointer records of overlay canvases carry). A camera given for an overlay element is ignored.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Whether a screen point (pixels, origin bottom left) lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ContainsScreenPoint(screenPoint);
    }

    /// <summary>
    /// The screen point in the rectangle's local space (its pivot is the origin). False, with <paramref name="localPoint"/>
    /// zero, when the rectangle is turned edge-on to the screen.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.TryScreenPointToLocal(screenPoint, out localPoint);
    }

    /// <summary>The screen point as a world point on the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.TryScreenPointToLocal(screenPoint, out var local))
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    /// <summary>A world point's screen position; on an overlay canvas world units are pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) =>
        camera is null ? new Vector2(worldPoint.X, worldPoint.Y) : ToVector2(camera.WorldToScreenPoint(worldPoint));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
