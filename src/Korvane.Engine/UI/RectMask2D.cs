namespace Korvane.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the elements below it to its rectangle (a scroll view's viewport).</summary>
public class RectMask2D : UIBehaviour
{
    /// <summary>The screen rectangle that clips an object: the overlap of the masks above it, or none.</summary>
    public static Rect? ClipRectOf(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is not RectMask2D mask || !mask.IsActiveAndEnabled) continue;
                var r = mask.RectTransform.WorldRect;
                clip = clip is { } existing ? existing.Intersect(r) : r;
            }
            if (t.GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsActiveAndEnabled && canvas.IsRootCanvas) break;
        }
        return clip;
    }
}
