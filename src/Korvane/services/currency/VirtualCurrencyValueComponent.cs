using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>A read-only variable: the global wallet's balance of a currency. Writing does nothing.</summary>
public class VirtualCurrencyValueComponent : VUKCustomValueComponent<int>
{
    public StringValue currencyName = new();

    public override int GetValue(VUKContext context) =>
        CurrencyComponents.WalletOrWarn(this)?.GetAmount(currencyName?.GetValue(context) ?? "") ?? 0;
}
