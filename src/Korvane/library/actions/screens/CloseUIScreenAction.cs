using System.Collections;

namespace Korvane.VUK;

/// <summary>
/// Closes the windows on its target objects and ends when all have closed; a target of type None closes
/// every open window except HUDs. Without a conductor or screen service it ends at once.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Closes windows of the user interface, or all but the HUDs.")]
public class CloseUIScreenAction : VUKYieldAction
{
    public VUKTarget window = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("window"));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        if (ScreenSteps.Service is not { } service) yield break;
        if (window is null || window.type == VUKTargetType.None) yield return service.CloseAllScreens(context);
        else yield return ScreenSteps.CloseTargets(service, window, context);
    }
}
