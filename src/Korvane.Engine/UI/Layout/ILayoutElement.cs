namespace Korvane.Engine.UI;

/// <summary>
/// Something that reports sizes to the layout: texts, images, layout groups and <see cref="LayoutElement"/>.
/// A negative value means "no opinion". Among several elements on one object the highest
/// <see cref="LayoutPriority"/> with an opinion wins; within the same priority the largest value.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
