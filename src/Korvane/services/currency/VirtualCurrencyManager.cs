using System.Collections;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>
/// A player's own wallet, on the player's object. Changes are applied here (alone or on the server) or
/// forwarded to the object's multiplayer currency interface (on a client); each local change announces the
/// currency's id and "CurrencyChanged" on the player's bus (its state machine, else its first event manager)
/// and is written at once. A change whose balance would leave the 32-bit range is refused with a warning.
/// Balances load when the player's bus hears "OnSelectCharacter" or "OnLoggedIn", and, alone, once start-up
/// has finished; without a <see cref="PlayerCharacter"/> they are kept under the account and character the
/// player service reported at that load.
/// </summary>
[VUKDescription("Keeps a player's own balances of the game's virtual currencies.")]
public class VirtualCurrencyManager : VUKEventManager
{
    [NonSerializedField] public OrderedDictionary<string, CurrencyData>? playerWallet;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public bool delaySave;
    [NonSerializedField] public IMultiplayerCurrency? mpCurrencyEntity;
    [NonSerializedField] public IMultiplayerEntity? mpEntity;
    [NonSerializedField] public Conductor? conductor;

    private Account? loadedAccount;
    private Character? loadedCharacter;

    private bool IsClient => mpEntity is not null && !mpEntity.IsServer;

    /// <summary>The state machine on this object, else its first event manager.</summary>
    private VUKEventManager PlayerBus => (VUKEventManager?)GetComponent<StateMachine>() ?? GetComponent<VUKEventManager>() ?? this;

    protected override void Start()
    {
        base.Start();
        Load();
    }

    public void GrantAmount(string currencyName, int amount)
    {
        if (IsClient) Forward(c => c.Grant(currencyName, amount));
        else Grant(currencyName, amount);
    }

    public void SpendAmount(string currencyName, int amount)
    {
        if (IsClient) Forward(c => c.Spend(currencyName, amount));
        else Spend(currencyName, amount);
    }

    public void SetAmount(string currencyName, int amount)
    {
        if (IsClient) Forward(c => c.Set(currencyName, amount));
        else Set(currencyName, amount);
    }

    public void ResetCurrency()
    {
        if (IsClient) Forward(c => c.ResetCurr());
        else ResetCurr();
    }

    public void Grant(string currencyName, int amount) => Change(currencyName, record => CurrencyBalances.Changed(currencyName, record.amount, amount, GameObject));

    public void Spend(string currencyName, int amount) =>
        Change(currencyName, record => record.amount < amount ? null : CurrencyBalances.Changed(currencyName, record.amount, -(long)amount, GameObject));

    public void Set(string currencyName, int amount) => Change(currencyName, _ => amount);

    public void ResetCurr()
    {
        if (playerWallet is null) return;
        foreach (var record in playerWallet.Values.ToList())
        {
            record.owner = GameObject;
            record.amount = 0;
            Announce(record);
        }
        SaveCurrencies();
    }

    public int GetAmount(string currencyName) =>
        playerWallet is not null && playerWallet.TryGetValue(currencyName ?? "", out var record) ? record.amount : 0;

    public VirtualCurrency? GetCurrency(string currencyName) => CurrencyService()?.GetCurrency(currencyName);

    /// <summary>Finds the services, follows the player's bus, makes the zero wallet and, alone, loads after start-up.</summary>
    public void Load()
    {
        conductor = Conductor.instance;
        mpEntity = GetComponent<IMultiplayerEntity>();
        mpCurrencyEntity = GetComponent<IMultiplayerCurrency>();
        var currencies = CurrencyService();
        if (currencies is null)
        {
            EngineLog.Error("No virtual currency service.", this);
            return;
        }
        var storage = conductor!.GetLocalServiceByInterface<IStorageService>();
        if (storage is null)
        {
            EngineLog.Error("No storage service.", this);
            return;
        }
        var bus = PlayerBus;
        subscriptions.Add(bus.Subscribe("OnSelectCharacter", _ => LoadCurrencies(currencies, storage)));
        subscriptions.Add(bus.Subscribe("OnLoggedIn", _ => LoadCurrencies(currencies, storage)));
        InitWallet();
        // Alone, nothing fires the two names on the player's bus; without this load the first change would
        // overwrite the stored balance. A networked player waits for its layer.
        if (mpEntity is null) conductor.CallOnInitialized(_ => LoadCurrencies(currencies, storage));
    }

    public void InitWallet()
    {
        playerWallet = new OrderedDictionary<string, CurrencyData>(StringComparer.Ordinal);
        foreach (var currency in CurrencyService()?.GetCurrencies() ?? new List<VirtualCurrency>())
            if (currency.Exists()) playerWallet[currency.Name] = CurrencyData.Fresh(currency.Name, currency.attachPoint);
    }

    /// <summary>Replaces the wallet by the stored records; an unreadable one is left out with a warning.</summary>
    public Deferred LoadCurrencies(IVirtualCurrencyService asvc, IStorageService ssvc)
    {
        ArgumentNullException.ThrowIfNull(asvc);
        ArgumentNullException.ThrowIfNull(ssvc);
        var (account, character) = WhoseNow();
        loadedAccount = account;
        loadedCharacter = character;
        playerWallet = new OrderedDictionary<string, CurrencyData>(StringComparer.Ordinal);
        return CurrencyLoading.Load(playerWallet, asvc.GetCurrencies(), ssvc, account, character, GameObject, this);
    }

    /// <summary>Writes every dirty record now, in a task that logs a failed save.</summary>
    public void SaveCurrencies() => StartCoroutine(Saving());

    /// <summary>The dirty records saved under the player's account and character; each mark is cleared at once.</summary>
    public Deferred SaveCurrenciesDeferred()
    {
        var (account, character) = WhoseForSave();
        delaySave = false;
        var saves = new List<object?>();
        foreach (var record in (playerWallet?.Values ?? Enumerable.Empty<CurrencyData>()).ToList())
        {
            if (!record.dirty) continue;
            saves.Add(record.Save(account, character));
            record.dirty = false;
        }
        return Deferred.GatherResults(saves);
    }

    private IEnumerator Saving()
    {
        var saving = SaveCurrenciesDeferred();
        saving.AddErrback((error, _) =>
        {
            EngineLog.Error("Saving the balances of " + GameObject.Name + " failed: " + (error as Exception)?.Message, this);
            return null;
        });
        yield return saving;
    }

    private void Change(string currencyName, Func<CurrencyData, int?> change)
    {
        if (playerWallet is null || !playerWallet.TryGetValue(currencyName ?? "", out var record)) return;
        if (change(record) is not { } balance) return;
        record.owner = GameObject;
        record.amount = balance;
        Announce(record);
        SaveCurrencies();
    }

    private void Announce(CurrencyData record)
    {
        record.dirty = true;
        var bus = PlayerBus;
        var id = record.currencyID ?? "";
        bus.FireEvent(id, record.amount);
        bus.FireEvent(VirtualCurrencyService.CHANGED_EVENT_NAME, id);
    }

    private void Forward(Action<IMultiplayerCurrency> call)
    {
        if (mpCurrencyEntity is null)
        {
            EngineLog.Warning(GameObject.Name + " is a client without a multiplayer currency interface; the change is not made.", this);
            return;
        }
        call(mpCurrencyEntity);
    }

    /// <summary>The player's records, or, without a <see cref="PlayerCharacter"/>, the ones the player service reports now.</summary>
    private (Account?, Character?) WhoseNow()
    {
        var player = GetComponent<PlayerCharacter>();
        if (player is not null) return (player.account, player.character);
        var service = conductor?.GetLocalServiceByInterface<IPlayerService>();
        var account = service?.GetAccount(GameObject);
        return (account, service?.GetCharacter(account));
    }

    // Without a PlayerCharacter the balances stay with whoever they were loaded for, so a later character
    // choice cannot send them into another character's folder.
    private (Account?, Character?) WhoseForSave()
    {
        var player = GetComponent<PlayerCharacter>();
        return player is not null ? (player.account, player.character) : (loadedAccount, loadedCharacter);
    }

    private IVirtualCurrencyService? CurrencyService() =>
        (conductor.Exists() ? conductor : Conductor.instance)?.GetLocalServiceByInterface<IVirtualCurrencyService>();
}
