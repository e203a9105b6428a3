using System.Collections;
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>
/// The global wallet: one record per configured currency for the current account and character, filed in
/// the configured order. Every change announces the currency's id with the new balance and then
/// "CurrencyChanged" on the global bus, and the changed records are saved once, 0.5 seconds of game time
/// after the first change. The wallet reloads at every login and character choice, saves what is pending
/// before a character change and at quit, and refuses a change whose balance would leave the 32-bit range.
/// </summary>
[VUKDescription("Keeps the player's balances of the game's virtual currencies.")]
public class VirtualCurrencyService : ServiceBehaviour, IVirtualCurrencyService
{
    public const string CHANGED_EVENT_NAME = "CurrencyChanged";
    public const float SaveDelay = 0.5f;

    public List<VirtualCurrency> currencies = new();

    [NonSerializedField] public OrderedDictionary<string, CurrencyData> amounts = new(StringComparer.Ordinal);
    [NonSerializedField] public List<EventSubscription> subs = new();
    [NonSerializedField] public bool delaySave;

    public virtual VirtualCurrency? GetCurrency(string currencyName)
    {
        foreach (var currency in Configured())
            if (string.Equals(currency.Name, currencyName, StringComparison.Ordinal)) return currency;
        return null;
    }

    public virtual int GetAmount(string currencyName) =>
        amounts.TryGetValue(currencyName ?? "", out var record) ? record.amount : 0;

    /// <summary>Any value is taken, negative ones included.</summary>
    public virtual bool SetAmount(string currencyName, int amount)
    {
        if (!amounts.TryGetValue(currencyName ?? "", out var record)) return false;
        record.amount = amount;
        Changed(record);
        DelaySave();
        return true;
    }

    /// <summary>Refused when the balance is lower than the amount; a negative amount raises the balance.</summary>
    public virtual bool SpendAmount(string currencyName, int amount)
    {
        if (!amounts.TryGetValue(currencyName ?? "", out var record) || record.amount < amount) return false;
        if (CurrencyBalances.Changed(record.currencyID ?? "", record.amount, -(long)amount, this) is not { } balance) return false;
        record.amount = balance;
        Changed(record);
        DelaySave();
        return true;
    }

    public virtual bool GrantAmount(string currencyName, int amount)
    {
        if (!amounts.TryGetValue(currencyName ?? "", out var record)) return false;
        if (CurrencyBalances.Changed(record.currencyID ?? "", record.amount, amount, this) is not { } balance) return false;
        record.amount = balance;
        Changed(record);
        DelaySave();
        return true;
    }

    public virtual void ResetCurrency()
    {
        foreach (var record in amounts.Values.ToList())
        {
            record.amount = 0;
            Changed(record);
        }
        DelaySave();
    }

    /// <summary>The configured list itself.</summary>
    public virtual List<VirtualCurrency> GetCurrencies() => currencies;

    public virtual void Initialize(Conductor conductor)
    {
        amounts = new OrderedDictionary<string, CurrencyData>(StringComparer.Ordinal);
        foreach (var currency in Configured()) amounts[currency.Name] = CurrencyData.Fresh(currency.Name, currency.attachPoint);
        subs.Add(VUKEventManager.SubscribeGlobal("OnSelectCharacter", _ => LoadCurrencies(), false));
        subs.Add(VUKEventManager.SubscribeGlobal("OnLoggedIn", _ => LoadCurrencies(), false));
        // What changed for the character being left is saved while that character is still current.
        subs.Add(VUKEventManager.SubscribeGlobal("BeforeSelectCharacter", _ => SaveIfDirty(), false));
    }

    /// <summary>Drops the global subscriptions and writes a pending save now, so the last changes outlive the game.</summary>
    public virtual Deferred Stop()
    {
        foreach (var subscription in subs) subscription.Unsubscribe();
        subs = new List<EventSubscription>();
        if (delaySave) SaveCurrencies();
        return Deferred.Succeed(true);
    }

    /// <summary>
    /// Replaces the wallet by the stored records (a fresh zero record for a currency without one). A stored
    /// record is announced by its id alone; one that cannot be read is left out with a warning, so its file is
    /// never overwritten.
    /// </summary>
    public Deferred LoadCurrencies()
    {
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        amounts = new OrderedDictionary<string, CurrencyData>(StringComparer.Ordinal);
        return CurrencyLoading.Load(amounts, Configured(), storage, null, null, GameObject, this);
    }

    /// <summary>Schedules one save pass 0.5 seconds of game time after the first change.</summary>
    public void DelaySave()
    {
        if (delaySave) return;
        delaySave = true;
        StartCoroutine(SaveLater());
    }

    /// <summary>Saves every dirty record now; each mark is cleared whatever the save's outcome, and a failed save is not retried.</summary>
    public Deferred SaveCurrencies()
    {
        delaySave = false;
        var saves = new List<object?>();
        foreach (var record in amounts.Values.ToList())
        {
            if (!record.dirty) continue;
            saves.Add(record.Save(null, null));
            record.dirty = false;
        }
        return Deferred.GatherResults(saves);
    }

    private IEnumerator SaveLater()
    {
        yield return new WaitForSeconds(SaveDelay);
        if (delaySave) SaveCurrencies();
    }

    private void SaveIfDirty()
    {
        if (amounts.Values.Any(r => r.dirty)) SaveCurrencies();
    }

    private void Changed(CurrencyData record)
    {
        record.dirty = true;
        var id = record.currencyID ?? "";
        VUKEventManager.FireGlobalEvent(GameObject, id, record.amount);
        VUKEventManager.FireGlobalEvent(GameObject, CHANGED_EVENT_NAME, id);
    }

    private IEnumerable<VirtualCurrency> Configured() => (currencies ?? new List<VirtualCurrency>()).Where(c => c.Exists());
}
