using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>What an item costs, in one or more currencies, tested, spent and granted against a wallet.</summary>
[VUKDescription("What something costs in the game's virtual currencies.")]
public class Price : Component
{
    public List<CurrencyAmount> amounts = new();

    /// <summary>Whether every amount is covered: by the global wallet, or by the player's own manager.</summary>
    public bool HasEnough(VUKContext context, GameObject? player)
    {
        Func<string, int>? balance;
        if (player is null)
        {
            var wallet = Wallet();
            balance = wallet is null ? null : wallet.GetAmount;
        }
        else
        {
            var manager = player.GetComponent<VirtualCurrencyManager>();
            balance = manager is null ? null : manager.GetAmount;
        }
        if (balance is null) return false;
        foreach (var (name, value) in Resolved(context))
            if (balance(name) < value) return false;
        return true;
    }

    public CurrencyAmount? GetAmount(VUKContext context, string currencyName)
    {
        foreach (var entry in amounts ?? new List<CurrencyAmount>())
            if (entry is not null && string.Equals(entry.currencyName?.GetValue(context), currencyName, StringComparison.Ordinal)) return entry;
        return null;
    }

    /// <summary>Each amount on its own: one the balance does not cover is refused, the others are still spent.</summary>
    public void Spend(VUKContext context)
    {
        var wallet = Wallet();
        if (wallet is null) return;
        foreach (var (name, value) in Resolved(context)) wallet.SpendAmount(name, value);
    }

    /// <summary>
    /// Grants each amount times <paramref name="multiplier"/>, the product formed in single precision and taken
    /// to the nearest integer, halves to even.
    /// </summary>
    /// <exception cref="OverflowException">A product outside the 32-bit range (NaN and infinities included); the amounts before it are granted.</exception>
    public void Grant(VUKContext context, float multiplier)
    {
        var wallet = Wallet();
        if (wallet is null) return;
        foreach (var (name, value) in Resolved(context)) wallet.GrantAmount(name, Scaled(value, multiplier));
    }

    internal static int Scaled(int value, float multiplier)
    {
        var product = (double)(value * multiplier);
        var rounded = Math.Round(product, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded < int.MinValue || rounded > int.MaxValue)
            throw new OverflowException("The granted amount " + value + " × " + multiplier + " does not fit a 32-bit integer.");
        return (int)rounded;
    }

    private IEnumerable<(string name, int value)> Resolved(VUKContext context)
    {
        foreach (var entry in (amounts ?? new List<CurrencyAmount>()).ToList())
        {
            if (entry is null) continue;
            yield return (entry.currencyName?.GetValue(context) ?? "", entry.amount?.GetValue(context) ?? 0);
        }
    }

    private static IVirtualCurrencyService? Wallet() => Conductor.instance?.GetLocalServiceByInterface<IVirtualCurrencyService>();
}
