using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>An amount of one currency, both read in a run context.</summary>
[Serializable]
public class CurrencyAmount
{
    public StringValue currencyName = new();
    public IntegerValue amount = new();
}
