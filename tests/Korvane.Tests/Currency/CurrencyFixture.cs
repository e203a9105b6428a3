using Korvane.Currency;
using Korvane.Engine;
using Korvane.Players;
using Korvane.Storage;
using Korvane.VUK;

namespace Korvane.Tests.Currency;

/// <summary>A storage service that notes each save, by the game time and the currency saved.</summary>
public sealed class NotingStorage : LocalStorageService
{
    public readonly List<string> saves = new();

    public override Deferred Save(IStorable item, Account? account, Character? character)
    {
        if (item is CurrencyData record) saves.Add(Time.ElapsedTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " " + record.currencyID + "=" + record.amount);
        return base.Save(item, account, character);
    }
}

/// <summary>
/// A conductor with a storage service, a wallet of Gold (per account), Gems (per character) and Keys, and
/// optionally a player service playing as "ann" with "Hero", in a data folder of its own.
/// </summary>
public abstract class CurrencyFixture : IDisposable
{
    protected CurrencyFixture()
    {
        Data = Path.Combine(Path.GetTempPath(), "korvane-currency-" + Guid.NewGuid().ToString("N"));
        EngineLoop.Reset();
        Application.PersistentDataPath = Data;
    }

    protected string Data { get; }

    protected NotingStorage Storage { get; private set; } = null!;

    protected VirtualCurrencyService Wallet { get; private set; } = null!;

    protected PlayerService? Players { get; private set; }

    protected readonly List<string> Heard = new();

    protected static VirtualCurrency Currency(string name, CurrencyAttachPoint attach = CurrencyAttachPoint.Account)
    {
        var currency = ConfigurationAsset.CreateInstance<VirtualCurrency>();
        currency.Name = name;
        currency.attachPoint = attach;
        return currency;
    }

    /// <summary>Builds and starts the services; the wallet's global events are noted in <see cref="Heard"/>.</summary>
    protected void Start(bool withPlayer = true, bool withStorage = true)
    {
        var root = new GameObject("Conductor");
        root.SetActive(false);
        if (withStorage) Storage = Child<NotingStorage>(root, "Storage");
        if (withPlayer)
        {
            Players = Child<PlayerService>(root, "Players");
            Players.account = new Account { username = "ann" };
            Players.character = new Character { name = "Hero" };
        }
        Wallet = Child<VirtualCurrencyService>(root, "Wallet");
        Wallet.currencies = new List<VirtualCurrency> { Currency("Gold"), Currency("Gems", CurrencyAttachPoint.Character), Currency("Keys") };
        foreach (var name in new[] { "Gold", "Gems", "Keys", "CurrencyChanged" })
            VUKEventManager.SubscribeGlobal(name, e => Heard.Add(name + " " + e.data), false);
        root.AddComponent<Korvane.VUK.Values.ValueHolder>();
        root.AddComponent<Conductor>();
        root.SetActive(true);
        EngineLoop.Step(0.1f);
    }

    private static T Child<T>(GameObject root, string name) where T : Component
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform, false);
        return child.AddComponent<T>();
    }

    protected string SavedFile(params string[] folders) =>
        Path.Combine(new[] { Data }.Concat(folders).Append("CurrencyData.kvs").ToArray());

    public void Dispose()
    {
        Application.PersistentDataPath = null!;
        EngineLoop.Reset();
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
