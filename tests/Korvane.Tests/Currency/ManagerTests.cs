/*
 * Checks the currency manager that sits on a player object: how it changes and saves balances,
 * whom it tells, and what it does as a client or without its services. A test first builds the
 * services, usually with Start, and then calls Player, whose frame lets the manager start and
 * load. Files that a load should find must therefore be written between the two calls. Results are
 * read from the player's own events in onPlayer, the global events in Heard, the saves noted by
 * the storage service, and the files on disk.
 */
using Korvane.Currency;
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.Players;
using Korvane.Tests.Values;
using Korvane.VUK;

namespace Korvane.Tests.Currency;

/// <summary>A client's currency interface that records what it is handed.</summary>
internal sealed class ForwardedCurrency : Behaviour, IMultiplayerCurrency
{
    public readonly List<string> calls = new();
    public void Grant(string currencyName, int amount) => calls.Add("grant " + currencyName + " " + amount);
    public void Spend(string currencyName, int amount) => calls.Add("spend " + currencyName + " " + amount);
    public void Set(string currencyName, int amount) => calls.Add("set " + currencyName + " " + amount);
    public void ResetCurr() => calls.Add("reset");
}

public sealed class ManagerTests : CurrencyFixture
{
    /// <summary>
    /// Holds each event as its name and data, such as "Gold 15". Player fills it through
    /// subscriptions on the state machine, and tests clear it after their setup changes.
    /// </summary>
    private readonly List<string> onPlayer = new();

    /// <summary>A player object with a state machine, a manager and, when asked, the player's records.</summary>
    private VirtualCurrencyManager Player(bool withRecords = true, bool client = false)
    {
        var player = new GameObject("Player");
        // The object is inactive while it is put together, so the records, the client parts and
        // the subscriptions are in place before the manager starts.
        player.SetActive(false);
        var machine = player.AddComponent<StateMachine>();
        if (withRecords)
        {
            var records = player.AddComponent<PlayerCharacter>();
            records.account = new Account { username = "ann" };
            records.character = new Character { name = "Hero" };
        }
        if (client)
        {
            // A false server flag together with a currency interface on the same object makes the
            // manager forward its changes.
            player.AddComponent<RecordingEntity>().server = false;
            player.AddComponent<ForwardedCurrency>();
        }
        var manager = player.AddComponent<VirtualCurrencyManager>();
        foreach (var name in new[] { "Gold", "Gems", "CurrencyChanged" })
            machine.Subscribe(name, e => onPlayer.Add(name + " " + e.data));
        player.SetActive(true);
        EngineLoop.Step(0.1f);
        return manager;
    }

    [Fact]
    public void AGrantAnnouncesOnThePlayersStateMachineAndIsWrittenAtOnce()
    {
        Start();
        var manager = Player();
        manager.SetAmount("Gold", 10);
        onPlayer.Clear();
        manager.GrantAmount("Gold", 5);
        manager.GrantAmount("Gems", 2);

        Assert.Equal(15, manager.GetAmount("Gold"));
        Assert.Equal(new[] { "Gold 15", "CurrencyChanged Gold", "Gems 2", "CurrencyChanged Gems" }, onPlayer);
        // The first save belongs to SetAmount and is skipped. Splitting at the space drops the
        // game time, leaving only the currency and its amount.
        Assert.Equal(new[] { "Gold=15", "Gems=2" }, Storage.saves.Skip(1).Select(s => s.Split(' ')[1]));
        Assert.True(File.Exists(SavedFile("ann", "Gold")));
        Assert.True(File.Exists(SavedFile("ann", "Hero", "Gems")));
        Assert.DoesNotContain(Heard, h => h.StartsWith("CurrencyChanged"));
    }

    /// <summary>
    /// The four calls arrive at the interface in order with their arguments unchanged, while the
    /// local balance stays 0 and nothing is announced or saved.
    /// </summary>
    [Fact]
    public void AClientForwardsEveryChangeAndTouchesNothing()
    {
        Start();
        var manager = Player(client: true);
        manager.GrantAmount("Gold", 5);
        manager.SpendAmount("Gold", 2);
        manager.SetAmount("Gold", 9);
        manager.ResetCurrency();
        Assert.Equal(new[] { "grant Gold 5", "spend Gold 2", "set Gold 9", "reset" }, manager.GetComponent<ForwardedCurrency>()!.calls);
        Assert.Equal(0, manager.GetAmount("Gold"));
        Assert.Empty(onPlayer);
        Assert.Empty(Storage.saves);
    }

    /// <summary>
    /// Spending 8 from 7 is refused as a whole, with no partial spend, event or save. The two
    /// grants then give two saves with no frame between them, unlike the wallet, which gathers
    /// changes into a delayed pass.
    /// </summary>
    [Fact]
    public void AShortSpendChangesNothingAndTwoGrantsInAFrameWriteTwice()
    {
        Start();
        var manager = Player();
        manager.SetAmount("Gold", 7);
        Storage.saves.Clear();
        onPlayer.Clear();
        manager.SpendAmount("Gold", 8);
        Assert.Equal((7, 0, 0), (manager.GetAmount("Gold"), onPlayer.Count, Storage.saves.Count));

        manager.GrantAmount("Gold", 1);
        manager.GrantAmount("Gold", 1);
        Assert.Equal(2, Storage.saves.Count);
    }

    [Fact]
    public void AStoredBalanceSurvivesTheFirstGrantAfterARestart()
    {
        Start();
        Player().GrantAmount("Gold", 20);
        EngineLoop.Quit();
        EngineLoop.Reset();
        // The data path is set again after the reset so that the second run reads the folder the
        // first one wrote.
        Application.PersistentDataPath = Data;
        Heard.Clear();

        Start();
        var manager = Player();
        Assert.Equal(20, manager.GetAmount("Gold"));
        Assert.Contains("Gold 20", Heard); // a loaded record is announced globally
        manager.GrantAmount("Gold", 1);
        Assert.Equal(21, manager.GetAmount("Gold"));
        // A grant that ignored the loaded record would write 1 here instead of 21.
        Assert.Equal(21, Json.ParseObject(File.ReadAllText(SavedFile("ann", "Gold")))["amount"]);
    }

    /// <summary>
    /// With no records on the player, the manager loads for the service's current account and
    /// character, ann and Hero. Gems are stored per character, so the folder shows that the later
    /// choice of Bob did not redirect the save.
    /// </summary>
    [Fact]
    public void WithoutPlayerRecordsTheBalancesStayWithWhoeverTheyWereLoadedFor()
    {
        Start();
        var manager = Player(withRecords: false);
        Players!.SelectCharacter(Players.account, new Character { name = "Bob" });
        manager.GrantAmount("Gems", 3);
        Assert.True(File.Exists(SavedFile("ann", "Hero", "Gems")));
        Assert.False(File.Exists(SavedFile("ann", "Bob", "Gems")));
    }

    [Fact]
    public void AMalformedStoredRecordIsLeftOutWithItsWarning()
    {
        Start();
        var file = SavedFile("ann", "Gold");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The record lacks its currencyID, and it is written after Start so that the manager is
        // the one to meet it. If the grant had rewritten the file, the id would appear in it.
        File.WriteAllText(file, """{ "accountID": "ann", "amount": 4 }""");
        using var log = EngineLog.Capture();
        var manager = Player();
        Assert.Contains(log.Warnings, w => w.Message.Contains("Gold") && w.Message.Contains("currencyID"));
        manager.GrantAmount("Gold", 1);
        Assert.DoesNotContain("currencyID", File.ReadAllText(file));
    }

    /// <summary>
    /// The first case has storage but no wallet, the second a wallet but no storage. Either way the
    /// later grant does not throw and leaves the balance at 0.
    /// </summary>
    [Theory]
    [InlineData(false, true, "No virtual currency service.")]
    [InlineData(true, false, "No storage service.")]
    public void WithoutAServiceTheManagerSaysWhichAndStaysEmpty(bool withWallet, bool withStorage, string message)
    {
        using var log = EngineLog.Capture();
        if (withWallet) Start(withStorage: withStorage);
        else ValueScene.Conductor(typeof(NotingStorage));
        var manager = Player();
        Assert.Contains(log.Errors, e => e.Message == message);
        manager.GrantAmount("Gold", 1);
        Assert.Equal(0, manager.GetAmount("Gold"));
    }

    [Fact]
    public void TheGlobalCharacterChoiceAloneDoesNotReloadAPlayer()
    {
        Start();
        var manager = Player();
        manager.SetAmount("Gold", 6);
        var file = SavedFile("ann", "Gold");
        // Changing the file behind the manager's back makes a reload visible: 6 means the balance
        // was kept, 99 that it was read again. The global event leaves 6, and the same event on
        // the player's state machine brings 99.
        File.WriteAllText(file, File.ReadAllText(file).Replace("6", "99"));
        VUKEventManager.FireGlobalEvent(null, "OnSelectCharacter", null);
        Assert.Equal(6, manager.GetAmount("Gold"));
        manager.GetComponent<StateMachine>()!.FireEvent("OnSelectCharacter", null);
        Assert.Equal(99, manager.GetAmount("Gold"));
    }
}
