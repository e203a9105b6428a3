using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>
/// A currency of the game, as a configuration asset. Its asset name is its id everywhere: the wallet's key,
/// the record's id, the name of its events and the folder of its save file.
/// </summary>
public class VirtualCurrency : ConfigurationAsset
{
    public LocalizedValue currencyName = new();
    public CurrencyAttachPoint attachPoint = CurrencyAttachPoint.Account;
    public SpriteValue symbol = new();
    public LocalizedValue description = new();
    public List<ExchangeRate> exchangeRates = new();
}
