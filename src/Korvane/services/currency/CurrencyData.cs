using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>
/// The saved balance of one currency, under the account or under the character. Its file lies in a folder
/// per generic key value of its level, then one named after the currency id.
/// </summary>
public class CurrencyData : IStorable
{
    public string? currencyID;
    public int amount;
    public StorageLevel storageLevel;

    /// <summary>Changed since the last save request.</summary>
    public bool dirty;

    /// <summary>The player object whose manager last changed the record; nothing reads it.</summary>
    public Korvane.Engine.GameObject? owner;

    public string GetTypeName(IStorageService service) => nameof(CurrencyData);

    public List<string> GetStorageKeys(IStorageService service)
    {
        var keys = StorageUtilities.GetGenericStorageKeys(storageLevel, service);
        keys.Add("currencyID");
        return keys;
    }

    public Dictionary<string, object?> GetState(IStorageService service, Account? account, Character? character)
    {
        var state = new Dictionary<string, object?>();
        StorageUtilities.AddGenericStorageKeys(storageLevel, state, service, account, character);
        state["currencyID"] = currencyID;
        state["amount"] = amount;
        return state;
    }

    /// <summary>Takes a saved record back; the level follows from whether it was saved with a character.</summary>
    /// <exception cref="ArgumentNullException">No state.</exception>
    /// <exception cref="InvalidDataException">No text "currencyID", or an "amount" that is not a 32-bit integer.</exception>
    public void SetState(IStorageService service, Dictionary<string, object?>? state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!state.TryGetValue("currencyID", out var id) || id is not string text)
            throw new InvalidDataException("The saved currency has no text \"currencyID\".");
        if (!state.TryGetValue("amount", out var stored) || stored is not int balance)
            throw new InvalidDataException("The saved currency '" + text + "' has no \"amount\" that is a 32-bit integer.");
        currencyID = text;
        amount = balance;
        storageLevel = state.ContainsKey("characterID") ? StorageLevel.Character : StorageLevel.Account;
    }

    /// <summary>Saves the record through the conductor's storage service; fails with "No storage service." without one.</summary>
    public Deferred Save(Account? account, Character? character)
    {
        var storage = Conductor.instance?.GetLocalServiceByInterface<IStorageService>();
        if (storage is null) return Deferred.Fail(new InvalidOperationException("No storage service."));
        return storage.Save(this, account, character);
    }

    internal static CurrencyData Fresh(string id, CurrencyAttachPoint attachPoint) => new()
    {
        currencyID = id,
        amount = 0,
        storageLevel = attachPoint == CurrencyAttachPoint.Character ? StorageLevel.Character : StorageLevel.Account,
    };
}
