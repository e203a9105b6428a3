using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Marks, once, that the player reached an interaction: the integer preference "Analytics" followed by the
/// action id becomes 1. Without <see cref="onlyRunOnce"/> nothing is marked.
/// </summary>
[VUKCategory("Analytics")]
[VUKDescription("Marks the player's first interaction with something.")]
public class AnalyticsFirstInteractionAction : BaseAnalyticsAction
{
    public const string KeyPrefix = "Analytics";

    public StringValue actionID = new();
    public BoolValue onlyRunOnce = new();

    public override List<ValidationResult> Validate() => ValidateFields("actionID", "onlyRunOnce");

    public override void DoAction(VUKContext context)
    {
        if (!(onlyRunOnce?.GetValue(context) ?? false)) return;
        var key = KeyPrefix + actionID?.GetValue(context);
        if (Preferences.GetInt(key) <= 0) Preferences.SetInt(key, 1);
    }
}
