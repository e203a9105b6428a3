using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>How the wallet and the per-player managers fill a wallet from storage.</summary>
internal static class CurrencyLoading
{
    /// <summary>
    /// Loads each currency's record into <paramref name="wallet"/>, in the configured order: a stored record is
    /// filed under its own id and announced globally by that id alone, with <paramref name="source"/> as source;
    /// a currency without one gets a fresh zero record; one that cannot be read, or whose id is not the
    /// currency's, is left out with a warning, so its file is never overwritten. The result gathers the loads.
    /// </summary>
    public static Deferred Load(OrderedDictionary<string, CurrencyData> wallet, IEnumerable<VirtualCurrency>? currencies,
        IStorageService storage, Account? account, Character? character, GameObject source, Component logContext)
    {
        var loads = new List<object?>();
        foreach (var currency in currencies ?? Enumerable.Empty<VirtualCurrency>())
        {
            if (!currency.Exists()) continue;
            var level = currency.attachPoint == CurrencyAttachPoint.Character ? StorageLevel.Character : StorageLevel.Account;
            var keys = StorageUtilities.GenerateGenericStorageKeys(level, storage, account, character);
            var name = currency.Name;
            var attach = currency.attachPoint;
            keys.Add(name);
            var load = storage.Load<CurrencyData>(keys);
            load.AddCallback((result, _) =>
            {
                if (result is CurrencyData stray && stray.currencyID != name)
                {
                    // Saved records lie in the folder of their own id, so another id means a damaged file: filed
                    // under it, the record would stand in for another currency and overwrite its save, or fire
                    // an event of any name (the wallet's own reload among them) from inside this load.
                    EngineLog.Warning("The saved balance of " + name + " names the currency '" + stray.currencyID
                        + "' and is left out.", logContext);
                }
                else if (result is CurrencyData record)
                {
                    wallet[name] = record;
                    VUKEventManager.FireGlobalEvent(source, name, record.amount);
                }
                else
                {
                    wallet[name] = CurrencyData.Fresh(name, attach);
                }
                return result;
            });
            load.AddErrback((error, _) =>
            {
                EngineLog.Warning("The saved balance of " + name + " could not be loaded and is left out: " + (error as Exception)?.Message, logContext);
                return null;
            });
            loads.Add(load);
        }
        return Deferred.GatherResults(loads);
    }
}
