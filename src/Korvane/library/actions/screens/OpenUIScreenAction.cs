using System.Collections;

namespace Korvane.VUK;

/// <summary>
/// Opens a copy of a window template through the screen service and ends when its open resolves. The
/// window's bound widgets get a copy of the run context, owned by the binding target's first object when
/// it finds one; the copy goes under the parent target's first object, else its type's mount point.
/// Without a conductor or screen service it ends at once.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Opens a window of the user interface.")]
public class OpenUIScreenAction : VUKYieldAction
{
    public UIWindow? window;
    public VUKTarget parent = new(VUKTargetType.None);
    public VUKTarget bindingTarget = new(VUKTargetType.None);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("window"));
        if (window is null) results.Add(ValidationResult.Error(this, "window", "Window must not be none."));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        if (ScreenSteps.Service is not { } service) yield break;
        yield return ScreenSteps.Open(service, window, parent, bindingTarget, context);
    }
}
