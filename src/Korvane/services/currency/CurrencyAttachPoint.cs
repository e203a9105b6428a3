namespace Korvane.Currency;

/// <summary>Whose balance a currency is: the account's, or each character's.</summary>
public enum CurrencyAttachPoint
{
    Account = 0,
    Character = 1,
}
