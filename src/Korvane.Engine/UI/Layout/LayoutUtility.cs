/*
 * The per-axis getters choose a width or height getter, and these pass a selector to
 * GetLayoutProperty, which scans the object's components. Nothing is cached, so each call sees the
 * values the elements report at that moment.
 */
namespace Korvane.Engine.UI;

/// <summary>Reads the sizes an object's layout elements report, by priority.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    /// <summary>
    /// The minimum is a floor: min 80 with preferred 50 gives 80, which keeps interpolation from
    /// minimum to preferred from running backwards.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        Math.Max(GetMinWidth(rect), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        Math.Max(GetMinHeight(rect), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// Returns the default when no active, enabled element has an opinion.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var result = defaultValue;
        var priority = int.MinValue;
        foreach (var c in rect.GameObject.Components)
        {
            if (c is not ILayoutElement element || !c.IsActiveAndEnabled) continue;
            var value = property(element);
            // Skipped before priorities are compared, so a high-priority element without an
            // opinion does not hide a lower one.
            if (value < 0f || float.IsNaN(value)) continue;
            // A higher priority replaces the result even with a smaller value: 200 at priority 0
            // loses to 50 at priority 1, in either component order.
            if (element.LayoutPriority > priority)
            {
                priority = element.LayoutPriority;
                result = value;
            }
            else if (element.LayoutPriority == priority && value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
