/*
 * Supplies the alignment side of a setter action, whose inherited Run and Stop call Read, Write
 * and NewValue on the targets' text widgets.
 */
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Sets the alignment of the targets' text widgets.</summary>
[VUKCategory("UI")]
[VUKDescription("Sets the alignment of the target objects' texts.")]
public class SetUITextAllignment : UIWidgetSetterAction<Text, TextAnchor>
{
    public TextAnchor allignment;

    public override List<ValidationResult> Validate() => ValidateSetter("No target is specified, nothing will happen.", "target");

    protected override TextAnchor Read(Text widget) => widget.Alignment;

    protected override void Write(Text widget, TextAnchor value) => widget.Alignment = value;

    /// <summary>
    /// The context is not used: the alignment is a plain field, the same for each target.
    /// </summary>
    protected override TextAnchor NewValue(VUKContext context) => allignment;
}
