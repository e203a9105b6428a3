using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>What the open and close conditions share: the screen name, its check, and asking the screen service at once.</summary>
public abstract class ScreenStateCondition : VUKCondition
{
    public StringValue screenName = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        ScreenNames.Validate(this, screenName, results);
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(Answer(ScreenSteps.Service, screenName?.GetValue(context) ?? ""));

    /// <summary>The answer for the window of that name; <paramref name="service"/> is null without a conductor or screen service.</summary>
    protected abstract bool Answer(IUIService? service, string name);
}
