using Korvane.VUK.Values;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Whether the screen service reports the named window open; false without a service.</summary>
[VUKCategory("UI/Screens")]
[VUKDescription("Checks whether a named window is open.")]
public class IsScreenOpenCondition : VUKCondition
{
    public StringValue screenName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        ScreenNames.Validate(this, screenName, results);
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(ScreenSteps.Service?.IsUIElementOpen(screenName?.GetValue(context) ?? "") ?? false);
}
