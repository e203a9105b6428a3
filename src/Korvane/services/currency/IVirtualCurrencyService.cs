using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>The global wallet: one balance per configured currency of the current account and character.</summary>
public interface IVirtualCurrencyService : IService
{
    VirtualCurrency? GetCurrency(string currencyName);

    int GetAmount(string currencyName);

    bool SetAmount(string currencyName, int amount);

    bool SpendAmount(string currencyName, int amount);

    bool GrantAmount(string currencyName, int amount);

    void ResetCurrency();

    List<VirtualCurrency> GetCurrencies();
}
