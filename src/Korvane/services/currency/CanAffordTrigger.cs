using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>Fires ON when the items become affordable and OFF when they stop being so, re-checked at each global "CurrencyChanged".</summary>
[VUKCategory("Currency")]
[VUKDescription("Fires when items become affordable or stop being so.")]
public class CanAffordTrigger : CurrencyCheckTrigger
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public VUKTarget item = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    protected override string EventName(VUKContext context) => VirtualCurrencyService.CHANGED_EVENT_NAME;

    protected override bool? Test(VUKContext context) =>
        CurrencyComponents.Affordable(this, target, item, context) is var (matches, count)
            ? EvaluationUtilities.Evaluate(evaluationRequirement, matches, count)
            : null;
}
