using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the engine's performance-reporting switch; the switch is local and nothing is sent.</summary>
[VUKCategory("Analytics")]
[VUKDescription("Turns performance reporting on or off.")]
public class AnalyticsEnablePerformanceReportingAction : VUKInstantAction
{
    public BoolValue enable = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("enable"));
        return results;
    }

    public override void DoAction(VUKContext context) => Analytics.PerformanceReportingEnabled = enable?.GetValue(context) ?? false;
}
