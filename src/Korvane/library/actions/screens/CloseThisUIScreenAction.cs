using System.Collections;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Closes the window it is part of: the one on the run context's owner or its nearest ancestor with one.
/// Outside any window, or without a conductor or screen service, it ends at once.
/// </summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Closes the window this action's owner is on.")]
public class CloseThisUIScreenAction : VUKYieldAction
{
    public override IEnumerator DoAction(VUKContext context)
    {
        if (ScreenSteps.Service is not { } service) yield break;
        var window = context.owner.Exists() ? context.owner!.GetComponentInParent<UIWindow>() : null;
        if (window is null) yield break;
        yield return service.CloseUIElement(window, context);
    }
}
