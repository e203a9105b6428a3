/*
 * Checks the global wallet, then the Price component that grants to it and spends from it. A
 * change updates the balance and announces it at once, but is written later: the first change
 * starts a half-second delay, and one pass then saves what has changed. Tests that look at saves
 * or files therefore run enough frames first, or force the write with SaveCurrencies, Stop or a
 * change of character. Most clear Heard after their setup, so that only the events of the step
 * under test are compared.
 */
using Korvane.Currency;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Currency;

public sealed class WalletTests : CurrencyFixture
{
    /// <summary>
    /// Spending 5 from 4 is refused without an event, and spending 5 from 5 may reach exactly 0. A
    /// negative spend adds, so -3 turns 5 into 8. The event named after the currency carries the
    /// new balance and comes before CurrencyChanged, which carries the name.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 4, "")]
    [InlineData(5, 5, true, 0, "Gold 0|CurrencyChanged Gold")]
    [InlineData(5, -3, true, 8, "Gold 8|CurrencyChanged Gold")]
    public void ASpendIsRefusedWhenTheBalanceIsShort(int balance, int spend, bool done, int after, string events)
    {
        Start();
        Wallet.SetAmount("Gold", balance);
        Heard.Clear();
        Assert.Equal((done, after), (Wallet.SpendAmount("Gold", spend), Wallet.GetAmount("Gold")));
        Assert.Equal(events, string.Join("|", Heard));
    }

    /// <summary>
    /// Setting has no lower bound, although a spend cannot go below zero. An unknown name reads as
    /// 0 and makes each kind of change return false. GetCurrencies hands out the wallet's own list,
    /// so edits to it reach the wallet.
    /// </summary>
    [Fact]
    public void AnyAmountCanBeSetAndUnknownNamesAreRefused()
    {
        Start();
        Assert.True(Wallet.SetAmount("Gold", -3));
        Assert.Equal(-3, Wallet.GetAmount("Gold"));
        Assert.Equal(0, Wallet.GetAmount("Silver"));
        Assert.False(Wallet.SetAmount("Silver", 1));
        Assert.False(Wallet.SpendAmount("Silver", 1));
        Assert.False(Wallet.GrantAmount("Silver", 1));
        Assert.Same(Wallet.currencies, Wallet.GetCurrencies());
        Assert.Equal("Gems", Wallet.GetCurrency("Gems")!.Name);
    }

    [Fact]
    public void TenGrantsWithinAFewTenthsAreSavedOnceHalfASecondAfterTheFirst()
    {
        Start();
        Heard.Clear();
        var start = Time.ElapsedTime;
        for (var i = 0; i < 10; i++)
        {
            Wallet.GrantAmount("Gold", 1);
            // Steps follow the fourth and eighth grants, so the grants fall at 0.0, 0.1 and 0.2
            // seconds. The save still comes at 0.5, which shows that later grants do not push it
            // back.
            if (i % 4 == 3) EngineLoop.Step(0.1f);
        }
        EngineLoop.RunFrames(8, 0.1f);
        // Each of the ten grants raises two events, even though they share one save.
        Assert.Equal(20, Heard.Count);
        Assert.Equal(new[] { (start + 0.5f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " Gold=10" }, Storage.saves);
        Assert.True(File.Exists(SavedFile("ann", "Gold")));
    }

    /// <summary>
    /// The first grant is saved at about 0.5 seconds. The second comes at 0.7, after that pass, and
    /// starts a new delay that ends at about 1.2, so the saves lie 0.7 apart.
    /// </summary>
    [Fact]
    public void GrantsSevenTenthsApartAreSavedInTwoPasses()
    {
        Start();
        Wallet.GrantAmount("Gold", 1);
        EngineLoop.RunFrames(7, 0.1f);
        Wallet.GrantAmount("Gold", 1);
        EngineLoop.RunFrames(7, 0.1f);
        Assert.Equal(new[] { "Gold=1", "Gold=2" }, Storage.saves.Select(s => s.Split(' ')[1]));
        var times = Storage.saves.Select(s => float.Parse(s.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(0.7f, times[1] - times[0], 1);
    }

    /// <summary>
    /// The balances are already 0, yet a reset still announces and saves each of the three. The
    /// single distinct time shows that one pass wrote them all.
    /// </summary>
    [Fact]
    public void AResetAnnouncesEveryCurrencyInOrderAndSavesThemInOnePass()
    {
        Start();
        Heard.Clear();
        Wallet.ResetCurrency();
        EngineLoop.RunFrames(7, 0.1f);
        Assert.Equal(new[] { "Gold 0", "CurrencyChanged Gold", "Gems 0", "CurrencyChanged Gems", "Keys 0", "CurrencyChanged Keys" }, Heard);
        Assert.Equal(3, Storage.saves.Count);
        Assert.Single(Storage.saves.Select(s => s.Split(' ')[0]).Distinct());
        Assert.True(File.Exists(SavedFile("ann", "Hero", "Gems")));
    }

    [Fact]
    public void AtStartUpTheWalletLoadsTwiceAndAStoredRecordIsAnnouncedByItsIdAlone()
    {
        Start();
        Wallet.GrantAmount("Gold", 12);
        // Saves at once instead of waiting for the delay, so the record is on disk before the
        // engine quits.
        Wallet.SaveCurrencies();
        EngineLoop.Quit();
        EngineLoop.Reset();
        Application.PersistentDataPath = Data;
        Heard.Clear();

        Start();

        Assert.Equal(new[] { "Gold 12", "Gold 12" }, Heard); // "OnSelectCharacter", then "OnLoggedIn"
        Assert.Equal(12, Wallet.GetAmount("Gold"));
        Assert.Equal(0, Wallet.GetAmount("Gems"));
    }

    /// <summary>
    /// The failure comes back as an exception in the load's result and is not thrown. The 3 Gold
    /// survive, so a failed load must not empty the records first.
    /// </summary>
    [Fact]
    public void WithoutStorageALoadFailsAndTheWalletKeepsItsRecords()
    {
        Start(withPlayer: false, withStorage: false);
        Wallet.SetAmount("Gold", 3);
        var load = Wallet.LoadCurrencies();
        Assert.Equal("No storage service.", (load.result as Exception)?.Message);
        Assert.Equal(3, Wallet.GetAmount("Gold"));
    }

    /// <summary>
    /// The pass clears the dirty marks and the pending delay although there is no storage to write
    /// to. Without a new change, nothing is left to start another save.
    /// </summary>
    [Fact]
    public void AFailedSaveClearsItsMarkAndIsNotRetried()
    {
        Start(withPlayer: false, withStorage: false);
        Wallet.GrantAmount("Gold", 1);
        var pass = Wallet.SaveCurrencies();
        Assert.All(Wallet.amounts.Values, r => Assert.False(r.dirty));
        Assert.False(Wallet.delaySave);
        Assert.NotNull(pass);
    }

    /// <summary>
    /// No frame runs after the grant, so the delay cannot have ended and the save must come from
    /// Stop itself.
    /// </summary>
    [Fact]
    public void StopWritesAPendingSave()
    {
        Start();
        Wallet.GrantAmount("Gold", 4);
        Wallet.Stop();
        Assert.Equal(new[] { "Gold=4" }, Storage.saves.Select(s => s.Split(' ')[1]));
    }

    /// <summary>
    /// The pending 7 Gems must be written before the wallet turns to Bob. In the other order they
    /// would be lost or land in his folder.
    /// </summary>
    [Fact]
    public void ACharacterChangeSavesPendingChangesIntoTheOldCharactersFolderFirst()
    {
        Start();
        Wallet.GrantAmount("Gems", 7);
        Players!.SelectCharacter(Players.account, new Korvane.Players.Character { name = "Bob" });

        Assert.True(File.Exists(SavedFile("ann", "Hero", "Gems")));
        Assert.False(File.Exists(SavedFile("ann", "Bob", "Gems")));
        Assert.Equal(0, Wallet.GetAmount("Gems")); // Bob has none yet
    }

    /// <summary>
    /// Adding 5 to int.MaxValue - 5 lands exactly on the maximum and is allowed. Adding 6 would
    /// pass it by one, so the balance stays, no event is raised and one warning names the currency.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 5, true)]
    [InlineData(int.MaxValue - 5, 6, false)]
    public void AGrantThatWouldLeaveTheRangeIsRefused(int balance, int grant, bool done)
    {
        Start();
        Wallet.SetAmount("Gold", balance);
        Heard.Clear();
        using var log = EngineLog.Capture();
        Assert.Equal(done, Wallet.GrantAmount("Gold", grant));
        Assert.Equal(done ? int.MaxValue : balance, Wallet.GetAmount("Gold"));
        Assert.Equal(done ? 2 : 0, Heard.Count);
        Assert.Equal(done ? 0 : 1, log.Warnings.Count(w => w.Message.Contains("Gold")));
    }

    /// <summary>
    /// Spending -5 adds 5, so the upper limit applies to spends as well: from int.MaxValue - 5 it
    /// just fits, from int.MaxValue - 4 it is one too many.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, true)]
    [InlineData(int.MaxValue - 4, false)]
    public void ANegativeSpendThatWouldLeaveTheRangeIsRefused(int balance, bool done)
    {
        Start();
        Wallet.SetAmount("Gold", balance);
        Assert.Equal(done, Wallet.SpendAmount("Gold", -5));
        Assert.Equal(done ? int.MaxValue : balance, Wallet.GetAmount("Gold"));
    }

    [Fact]
    public void AnUnreadableStoredRecordIsLeftOutWithAWarningAndItsFileKept()
    {
        Start();
        var file = SavedFile("ann", "Gold");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "accountID": "ann", "currencyID": "Gold", "amount": "lots" }""");
        using var log = EngineLog.Capture();
        Wallet.LoadCurrencies();
        Assert.Contains(log.Warnings, w => w.Message.Contains("Gold") && w.Message.Contains("amount"));
        // Gold is still a configured currency but has no record after the failed read, so the
        // grant is refused. That also leaves the save below with nothing to write over the file.
        Assert.False(Wallet.GrantAmount("Gold", 1));
        Wallet.SaveCurrencies();
        Assert.Contains("lots", File.ReadAllText(file));
    }

    // A record lies in the folder of its own id: one naming another currency, or a global event, has been
    // tampered with. Filed under that name it would stand in for the other currency's balance and overwrite
    // its file at the next save, or fire the wallet's own reload event from inside a load.
    [Theory]
    [InlineData("Gold")]
    [InlineData("OnLoggedIn")]
    [InlineData("")]
    public void AStoredRecordNamingAnotherIdIsLeftOutAndNoOtherBalanceIsTouched(string writtenId)
    {
        Start();
        Wallet.GrantAmount("Gold", 50);
        Wallet.SaveCurrencies();
        var keys = SavedFile("ann", "Keys");
        Directory.CreateDirectory(Path.GetDirectoryName(keys)!);
        // The text is kept in a variable so that the file can be compared with it exactly at the
        // end.
        var damaged = "{ \"accountID\": \"ann\", \"currencyID\": \"" + writtenId + "\", \"amount\": 999 }";
        File.WriteAllText(keys, damaged);
        using var log = EngineLog.Capture();

        Wallet.LoadCurrencies();

        Assert.Equal((50, 0), (Wallet.GetAmount("Gold"), Wallet.GetAmount("Keys")));
        Assert.Contains(log.Warnings, w => w.Message.Contains("Keys"));
        Assert.False(Wallet.GrantAmount("Keys", 1));
        // Gold must go from its own 50 to 51. Had the 999 been filed under Gold, both this balance
        // and its file would be wrong.
        Wallet.GrantAmount("Gold", 1);
        Wallet.SaveCurrencies();
        Assert.Contains("51", File.ReadAllText(SavedFile("ann", "Gold")));
        Assert.Equal(damaged, File.ReadAllText(keys));
    }
}

/// <summary>
/// Checks how a Price scales its amounts, and how it grants, spends and compares them one after
/// another against the global wallet.
/// </summary>
public sealed class PriceTests : CurrencyFixture
{
    /// <summary>
    /// Keeps the amounts in the order given, which matters when a grant stops halfway. Calling it
    /// with none gives a price with an empty list.
    /// </summary>
    private Price Price(params (string name, int amount)[] amounts)
    {
        var price = new GameObject("Lamp").AddComponent<Price>();
        price.amounts = amounts.Select(a => new CurrencyAmount { currencyName = new Korvane.VUK.Values.StringValue(a.name), amount = new Korvane.VUK.Values.IntegerValue(a.amount) }).ToList();
        return price;
    }

    /// <summary>
    /// The amount is 1, so the multiplier is the product itself. A tie goes to the even neighbour:
    /// 2.5 becomes 2, but 3.5 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    public void AGrantIsRoundedHalvesToEven(float product, int granted) => Assert.Equal(granted, Korvane.Currency.Price.Scaled(1, product));

    [Fact]
    public void GrantingWithAMultiplierAndSpendingEachAmountOnItsOwn()
    {
        Start();
        var price = Price(("Gold", 5), ("Keys", 3));
        // Half of 5 is 2.5 and half of 3 is 1.5; both round to 2.
        price.Grant(new VUKContext(), 0.5f);
        Assert.Equal((2, 2), (Wallet.GetAmount("Gold"), Wallet.GetAmount("Keys")));

        // The 2 Gold are spent although the 9 Keys are refused, so a spend is not all or nothing.
        Price(("Gold", 2), ("Keys", 9)).Spend(new VUKContext());
        Assert.Equal((0, 2), (Wallet.GetAmount("Gold"), Wallet.GetAmount("Keys")));
        // An empty price is always affordable. The first price needs 5 Gold and the wallet now has
        // 0.
        Assert.True(Price().HasEnough(new VUKContext(), null));
        Assert.False(price.HasEnough(new VUKContext(), null));
    }

    /// <summary>
    /// Neither product fits an int, so the grant throws before the wallet is changed.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AMultiplierThatIsNoNumberIsAnOverflow(float multiplier)
    {
        Start();
        Assert.Throws<OverflowException>(() => Price(("Gold", 1)).Grant(new VUKContext(), multiplier));
        Assert.Equal(0, Wallet.GetAmount("Gold"));
    }

    /// <summary>
    /// Keys come first and receive 1 × 4 = 4. Gold would need 2^30 × 4 = 2^32, beyond the range of
    /// int, so the grant throws there and the Keys are not taken back.
    /// </summary>
    [Fact]
    public void AnOverflowingAmountEndsTheGrantAfterTheEarlierAmounts()
    {
        Start();
        Assert.Throws<OverflowException>(() => Price(("Keys", 1), ("Gold", 1 << 30)).Grant(new VUKContext(), 4f));
        Assert.Equal((4, 0), (Wallet.GetAmount("Keys"), Wallet.GetAmount("Gold")));
    }
}
