using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>Sets every balance to 0: the player's own by default, or the global wallet's for a target of type None.</summary>
[VUKCategory("Currency")]
[VUKDescription("Sets every balance of virtual currency to 0.")]
public class ResetCurrencyAction : CurrencyAction
{
    public ResetCurrencyAction() : base(VUKTargetType.Player)
    {
    }

    protected override void OnWallet(IVirtualCurrencyService wallet, VUKContext context) => wallet.ResetCurrency();

    protected override void OnManager(VirtualCurrencyManager manager, VUKContext context) => manager.ResetCurrency();
}
