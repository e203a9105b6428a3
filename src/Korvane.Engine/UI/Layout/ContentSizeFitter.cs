/*
 * Resizes the element's own RectTransform to the minimum or preferred size that LayoutUtility
 * reports for it. Each SetLayout method handles one axis with its own mode, and an Unconstrained
 * axis keeps its size.
 */
namespace Korvane.Engine.UI;

/// <summary>Sizes its own rectangle to what its content reports (for example a list that grows with its items).</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    [SerializeField] private FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        // Any mode other than Unconstrained and MinSize takes the preferred size.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }
}
