using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries a finished tutorial an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports a finished tutorial.")]
public class AnalyticsTutorialCompleteAction : BaseAnalyticsAction
{
    public StringValue tutorialId = new();

    public override List<ValidationResult> Validate() => ValidateFields("tutorialId");

    public override void DoAction(VUKContext context)
    {
    }
}
