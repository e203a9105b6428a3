using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>
/// Fires ON when a balance comparison starts to hold and OFF when it stops, re-checked at each global
/// announcement of the currency (changes of the global wallet and loaded records, not a player's own changes).
/// </summary>
[VUKCategory("Currency")]
[VUKDescription("Fires when a balance of a virtual currency meets a comparison.")]
public class VirtualCurrencyTrigger : CurrencyCheckTrigger
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public StringValue currencyName = new();
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue checkAmount = new();
    public IntegerValue range = new();

    protected override string EventName(VUKContext context) => currencyName?.GetValue(context) ?? "";

    // A player's balance needs no conductor; the global wallet does.
    protected override bool? Test(VUKContext context)
    {
        var needsConductor = target is null || target.type == VUKTargetType.None;
        var balance = CurrencyComponents.Balance(this, target, currencyName?.GetValue(context) ?? "", context, needsConductor);
        return balance is null ? null
            : ComparisonUtilities.Compare(comparisonType, balance.Value, checkAmount?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0);
    }
}
