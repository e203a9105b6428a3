using System.Collections;

namespace Korvane.VUK;

/// <summary>Closes the windows on its close target and waits for them, then opens a window and waits for it.</summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Closes windows, then opens another.")]
public class CloseAndOpenUIAction : VUKYieldAction
{
    public VUKTarget windowToClose = new();
    public UIWindow? windowToOpen;
    public VUKTarget parent = new(VUKTargetType.None);
    public VUKTarget bindingTarget = new(VUKTargetType.None);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        ScreenSteps.ValidateOpenAndClose(this, windowToOpen, windowToClose, results);
        return results;
    }

    public override IEnumerator DoAction(VUKContext context) =>
        ScreenSteps.Swap(closeFirst: true, windowToOpen, parent, bindingTarget, windowToClose, context);
}
