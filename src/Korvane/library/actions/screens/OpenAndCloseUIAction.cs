using System.Collections;

namespace Korvane.VUK;

/// <summary>
/// Opens a window and waits for it, then closes the windows on its close target and waits for them (so a
/// close target that finds the new window closes it once it has opened). A close target of None closes nothing.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Opens a window, then closes others.")]
public class OpenAndCloseUIAction : VUKYieldAction
{
    public UIWindow? windowToOpen;
    public VUKTarget parent = new(VUKTargetType.None);
    public VUKTarget bindingTarget = new(VUKTargetType.None);
    public VUKTarget windowToClose = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        ScreenSteps.ValidateOpenAndClose(this, windowToOpen, windowToClose, results);
        return results;
    }

    public override IEnumerator DoAction(VUKContext context) =>
        ScreenSteps.Swap(closeFirst: false, windowToOpen, parent, bindingTarget, windowToClose, context);
}
