using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Grants an amount of a currency: to the global wallet by default, else through each target's own manager.</summary>
[VUKCategory("Currency")]
[VUKDescription("Grants an amount of a virtual currency.")]
public class GrantVirtualCurrencyAction : CurrencyAction
{
    public StringValue currencyName = new();
    public IntegerValue amount = new();

    public GrantVirtualCurrencyAction() : base(VUKTargetType.None)
    {
    }

    protected override void OnWallet(IVirtualCurrencyService wallet, VUKContext context) =>
        wallet.GrantAmount(currencyName?.GetValue(context) ?? "", amount?.GetValue(context) ?? 0);

    protected override void OnManager(VirtualCurrencyManager manager, VUKContext context) =>
        manager.GrantAmount(currencyName?.GetValue(context) ?? "", amount?.GetValue(context) ?? 0);
}
