/*
 * Each axis is handled in two steps: CalcAlongAxis combines the children's sizes into totals
 * stored by LayoutGroup, and SetChildrenAlongAxis reads those totals back to size and place the
 * same children. Calculation must therefore precede placement on an axis, after the base
 * CalculateLayoutInputHorizontal has filled RectChildren. Both steps take their per-child numbers
 * from GetChildSizes, so they work from the same rules. Axis 0 is width and 1 is height, while
 * isVertical chooses a column over a row.
 */
namespace Korvane.Engine.UI;

/// <summary>
/// Children in a row or a column with <see cref="Spacing"/> between them. When the group controls a
/// child's size it gives each its preferred size, shrinking towards the minimum when space is short and
/// sharing spare space by flexible size (a forced expansion counts as flexible 1).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacing;
    [SerializeField] private bool childForceExpandWidth = true;
    [SerializeField] private bool childForceExpandHeight = true;
    [SerializeField] private bool childControlWidth = true;
    [SerializeField] private bool childControlHeight = true;
    [SerializeField] private bool reverseArrangement;

    /// <summary>
    /// NaN or infinity becomes 0, as it would otherwise spread through the totals into child
    /// positions; a negative value is kept and pulls children together.
    /// </summary>
    public float Spacing { get => spacing; set => spacing = float.IsFinite(value) ? value : 0f; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ReverseArrangement { get => reverseArrangement; set => reverseArrangement = value; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True across the stacking direction: axis 0 of a column or axis 1 of a row.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + combinedPadding, totalMin);
                totalPreferred = Math.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds spacing after each child, one too many: padding 10, spacing 5 and
        // preferred sizes 50 and 30 give 10 + 55 + 35 - 5 = 95. Without children the totals stay
        // at the padding.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // With inner size 100, min 20 and preferred 40 the child gets 40, or 100 if
                // flexible; a min of 120 wins over both and overflows.
                var required = Math.Max(min, Math.Min(innerSize, flexible > 0f ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.Size.X : child.Size.Y;
                    // The child keeps its own size and is aligned inside its slot: 40 wide in a
                    // slot of 100, centred, it moves 30 past the start.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis);
                }
            }
            return;
        }

        var pos = axis == 0 ? (float)Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nothing flexible, spare space shifts the whole block by the alignment; padding
            // is subtracted because GetStartOffset adds it again. Otherwise it is shared out: a
            // surplus of 60 over flexible sizes 1 and 2 gives a multiplier of 20, so 20 and 40
            // extra.
            if (GetTotalFlexibleSize(axis) == 0f)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum to preferred: totals 100 and 200 in a size of 150
        // give 0.5. Below the total minimum it clamps to 0 and children overflow; equal totals
        // would divide by zero, so 0 stands.
        var minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var child = children[reverseArrangement ? count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis);
            }
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child's current size serves as both minimum and preferred, so it cannot
        // shrink. Forced expansion can still widen its slot, though not the child.
        if (!controlSize)
        {
            min = axis == 0 ? child.Size.X : child.Size.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = Math.Max(flexible, 1f);
    }
}
