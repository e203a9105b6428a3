using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Carries the user id an analytics service would receive; nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Names the user for analytics.")]
public class AnalyticsSetUserIdAction : VUKInstantAction
{
    public StringValue userId = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("userId"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
    }
}
