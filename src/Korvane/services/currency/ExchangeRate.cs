namespace Korvane.Currency;

/// <summary>Authoring data: what one unit is worth in another currency.</summary>
[Serializable]
public class ExchangeRate
{
    public string? otherCurrencyName;
    public float exchangeRate;
}
