using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children that have a rectangle (and do not ignore layout)
/// inside this rectangle less <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/>. Positions are
/// measured from the top-left corner. The group also reports its own sizes to its parent's layout.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] private RectOffset padding = new();
    [SerializeField] private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> rectChildren = new();
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    public RectOffset Padding { get => padding; set => padding = value ?? new RectOffset(); }

    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }

    protected IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveInHierarchy) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var ignored = false;
            foreach (var c in child.GameObject.Components)
                if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled) ignored = true;
            if (!ignored) rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>0 = start (left or top), 0.5 = centre, 1 = end, from <see cref="ChildAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size starts along an axis, padding and alignment included.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge, with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>Places a child keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, axis == 0 ? child.Size.X : child.Size.Y);
}
