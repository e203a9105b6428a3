/*
 * Holds authored sizes that LayoutUtility reads when a parent group measures this object. Each
 * size is judged separately, so overriding one leaves the others to the object's remaining layout
 * elements.
 */
namespace Korvane.Engine.UI;

/// <summary>Overrides the sizes an element reports to its layout group (−1 = no override), or takes it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// LayoutGroup checks this while collecting children, and honours it while this component is
    /// active and enabled.
    /// </summary>
    [SerializeField] private bool ignoreLayout;
    [SerializeField] private float minWidth = -1f;
    [SerializeField] private float minHeight = -1f;
    [SerializeField] private float preferredWidth = -1f;
    [SerializeField] private float preferredHeight = -1f;
    [SerializeField] private float flexibleWidth = -1f;
    [SerializeField] private float flexibleHeight = -1f;
    /// <summary>
    /// The default of 1 outranks the 0 a LayoutGroup reports, so an override beats a group on the
    /// same object.
    /// </summary>
    [SerializeField] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }
    public float MinWidth { get => minWidth; set => minWidth = value; }
    public float MinHeight { get => minHeight; set => minHeight = value; }
    public float PreferredWidth { get => preferredWidth; set => preferredWidth = value; }
    public float PreferredHeight { get => preferredHeight; set => preferredHeight = value; }
    public float FlexibleWidth { get => flexibleWidth; set => flexibleWidth = value; }
    public float FlexibleHeight { get => flexibleHeight; set => flexibleHeight = value; }
    public int LayoutPriority { get => layoutPriority; set => layoutPriority = value; }

    /// <summary>
    /// The sizes are stored values, so neither pass has anything to compute.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
