using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries a screen visit an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Reports a visit to a screen.")]
public class AnalyticsScreenVisitAction : BaseAnalyticsAction
{
    public ScreenName screenName;
    public StringValue customScreenName = new();

    public override List<ValidationResult> Validate() => ValidateFields("customScreenName");

    public override void DoAction(VUKContext context)
    {
    }
}
