using Korvane.Engine;

namespace Korvane.Currency;

/// <summary>What the global wallet and the per-player managers share: a change computed in 64 bits and refused when it leaves the 32-bit range.</summary>
internal static class CurrencyBalances
{
    /// <summary>The balance after the change, or none (with a warning) when it does not fit a 32-bit integer.</summary>
    public static int? Changed(string currency, int balance, long change, EngineObject? context)
    {
        var result = (long)balance + change;
        if (result is >= int.MinValue and <= int.MaxValue) return (int)result;
        EngineLog.Warning("The balance of " + currency + " (" + balance + ") cannot change by " + change + ": the result does not fit.", context);
        return null;
    }
}
