using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Compares a balance: of the global wallet for a target of type None, else of the last target that has a manager.</summary>
[VUKCategory("Currency")]
[VUKDescription("Compares a balance of a virtual currency.")]
public class VirtualCurrencyCondition : VUKCondition
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public StringValue currencyName = new();
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue checkAmount = new();
    public IntegerValue range = new();

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) => Deferred.Succeed(Test(context, true) ?? false);

    /// <summary>The comparison, or none when it cannot be made.</summary>
    internal bool? Test(VUKContext context, bool needsConductor)
    {
        var balance = CurrencyComponents.Balance(this, target, currencyName?.GetValue(context) ?? "", context, needsConductor);
        if (balance is null) return null;
        return ComparisonUtilities.Compare(comparisonType, balance.Value, checkAmount?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0);
    }
}
