using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Spends an amount of a currency: through the player's own manager by default, or from the global wallet for a target of type None.</summary>
[VUKCategory("Currency")]
[VUKDescription("Spends an amount of a virtual currency.")]
public class SpendVirtualCurrencyAction : CurrencyAction
{
    public StringValue currencyName = new();
    public IntegerValue amount = new();

    public SpendVirtualCurrencyAction() : base(VUKTargetType.Player)
    {
    }

    protected override void OnWallet(IVirtualCurrencyService wallet, VUKContext context) =>
        wallet.SpendAmount(currencyName?.GetValue(context) ?? "", amount?.GetValue(context) ?? 0);

    protected override void OnManager(VirtualCurrencyManager manager, VUKContext context) =>
        manager.SpendAmount(currencyName?.GetValue(context) ?? "", amount?.GetValue(context) ?? 0);
}
