/*
 * Supplies the toggle side of a setter action: the inherited Run writes NewValue to the targets'
 * toggles, and Stop puts recorded states back if asked to.
 */
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches the targets' toggles on or off.</summary>
[VUKCategory("UI")]
[VUKDescription("Switches the target objects' toggles on or off.")]
public class SetUIToggleAction : UIWidgetSetterAction<Toggle, bool>
{
    public BoolValue boolValue = new();

    public override List<ValidationResult> Validate() => ValidateSetter("No target is specified, so nothing will happen.", "target", "boolValue");

    protected override bool Read(Toggle widget) => widget.IsOn;

    protected override void Write(Toggle widget, bool value) => widget.IsOn = value;

    /// <summary>
    /// A null boolValue counts as false and switches the toggles off.
    /// </summary>
    protected override bool NewValue(VUKContext context) => boolValue is not null && boolValue.GetValue(context);
}
