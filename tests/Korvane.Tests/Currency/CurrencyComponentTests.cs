/*
 * Checks the currency components a scene author attaches: actions, conditions, triggers and
 * display widgets. Most tests call Start from the base class, which builds the global wallet, then
 * hang a component on the owner object and call it directly with a context. Start has to come
 * first, because Wallet is null until then. Balances live in two places, the global wallet and a
 * manager on each player object, and several tests use different numbers in the two to show which
 * one a component reached.
 */
using Korvane.Currency;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Values;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Currency;

public sealed class CurrencyComponentTests : CurrencyFixture
{
    /// <summary>
    /// A derived class's field initializers run before the base constructor, so this object is made
    /// before the fixture resets the engine loop and sets the data path. Its setup must not rely on
    /// either.
    /// </summary>
    private readonly GameObject owner = new("Owner");

    private T Add<T>() where T : Component => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// The frame between adding the manager and setting the amount lets the manager start, so the
    /// amount is set on a running manager. The object is left untagged; callers that look it up by
    /// tag set that themselves.
    /// </summary>
    private static VirtualCurrencyManager PlayerWith(string name, int gold)
    {
        var player = new GameObject(name);
        var manager = player.AddComponent<VirtualCurrencyManager>();
        EngineLoop.Step(0.1f);
        manager.SetAmount("Gold", gold);
        return manager;
    }

    /// <summary>
    /// Makes a price with a single Gold entry on an object of its own, so a test can find the item
    /// by name or tag it through the returned component.
    /// </summary>
    private static Price Item(string name, int gold)
    {
        var price = new GameObject(name).AddComponent<Price>();
        price.amounts = new() { new CurrencyAmount { currencyName = new StringValue("Gold"), amount = new IntegerValue(gold) } };
        return price;
    }

    /// <summary>
    /// The two actions fail for different reasons: the grant finds no currency service, and the
    /// spend finds a tagged player that carries no manager. The whole list is compared, so a third
    /// warning or a swapped order fails too.
    /// </summary>
    [Fact]
    public void AGrantWithoutACurrencyServiceAndASpendOnAPlayerWithoutAManagerEachWarnOnce()
    {
        ValueScene.Conductor();
        new GameObject("Player") { Tag = "Player" };
        // Capture begins after the scene is built, which keeps warnings from the setup out of the
        // count.
        using var log = EngineLog.Capture();
        var grant = Add<GrantVirtualCurrencyAction>();
        grant.currencyName = new StringValue("Gold");
        grant.Run(new VUKContext(owner));
        Add<SpendVirtualCurrencyAction>().Run(new VUKContext(owner));
        Assert.Equal(new[] { "Using Virtual Currency requires a Virtual Currency Service!", "Using Virtual Currency requires a Virtual Currency Manager in the Player." },
            log.Warnings.Select(w => w.Message));
    }

    /// <summary>
    /// The first grant, with its target untouched, puts 7 in the wallet, and the second puts 7 on
    /// Hero. The spend takes 2 from the wallet alone, giving 5 and 7. The reset aimed at Hero then
    /// leaves the wallet's 5 in place.
    /// </summary>
    [Fact]
    public void TheActionsReachTheWalletOrEachTargetsManager()
    {
        Start();
        var player = PlayerWith("Hero", 0);
        var grant = Add<GrantVirtualCurrencyAction>();
        grant.currencyName = new StringValue("Gold");
        grant.amount = new IntegerValue(7);
        grant.Run(new VUKContext(owner));
        grant.target = new VUKTarget(VUKTargetType.Named, "Hero");
        grant.Run(new VUKContext(owner));
        var spend = Add<SpendVirtualCurrencyAction>();
        // None has to be set here to reach the wallet; with its target untouched a spend looks for
        // a manager on the player.
        spend.target = new VUKTarget(VUKTargetType.None);
        spend.currencyName = new StringValue("Gold");
        spend.amount = new IntegerValue(2);
        spend.Run(new VUKContext(owner));
        Assert.Equal((5, 7), (Wallet.GetAmount("Gold"), player.GetAmount("Gold")));

        var reset = Add<ResetCurrencyAction>();
        reset.target = new VUKTarget(VUKTargetType.Named, "Hero");
        reset.Run(new VUKContext(owner));
        Assert.Equal((5, 0), (Wallet.GetAmount("Gold"), player.GetAmount("Gold")));
    }

    /// <summary>
    /// P1 holds 3 and fails the comparison with 9, P2 holds 9 and passes. A rule that needed all
    /// targets to match would give false here.
    /// </summary>
    [Fact]
    public void TheLastTargetWithAManagerDecidesACurrencyCondition()
    {
        Start();
        PlayerWith("P1", 3).GameObject.Tag = "Player";
        PlayerWith("P2", 9).GameObject.Tag = "Player";
        var condition = Add<VirtualCurrencyCondition>();
        condition.target = new VUKTarget(VUKTargetType.Tagged, "Player");
        condition.currencyName = new StringValue("Gold");
        condition.comparisonType = ComparisonType.Equal;
        condition.checkAmount = new IntegerValue(9);
        Assert.Equal(true, condition.Check(new VUKContext(owner), new()).result);
    }

    /// <summary>
    /// With 10 Gold the Lamp at 10 is affordable and the Crown at 50 is not, so All is false and
    /// Any is true. The Rock has no Price and is not counted, so Any finds nothing affordable and
    /// None holds.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.All, true, false)]
    [InlineData(EvaluationRequirement.Any, true, true)]
    [InlineData(EvaluationRequirement.Any, false, false)]
    [InlineData(EvaluationRequirement.None, false, true)]
    public void CanAffordCountsTheItemsThatCarryAPrice(EvaluationRequirement requirement, bool priced, bool expected)
    {
        Start();
        Wallet.SetAmount("Gold", 10);
        if (priced)
        {
            Item("Lamp", 10).GameObject.Tag = "Player";
            Item("Crown", 50).GameObject.Tag = "Player";
        }
        else
        {
            new GameObject("Rock") { Tag = "Player" };
        }
        var condition = Add<CanAffordCondition>();
        condition.item = new VUKTarget(VUKTargetType.Tagged, "Player");
        condition.evaluationRequirement = requirement;
        Assert.Equal(expected, condition.Check(new VUKContext(owner), new()).result);
    }

    /// <summary>
    /// From 9, the first grant reaches 10 and fires true, the second reaches 11 and changes
    /// nothing, and the spend drops to 5 and fires false. Starting to listen fires nothing by
    /// itself.
    /// </summary>
    [Fact]
    public void ACurrencyTriggerFiresOnlyWhenTheComparisonTurns()
    {
        Start();
        Wallet.SetAmount("Gold", 9);
        var trigger = Add<VirtualCurrencyTrigger>();
        trigger.currencyName = new StringValue("Gold");
        trigger.comparisonType = ComparisonType.GreaterThanOrEqualTo;
        trigger.checkAmount = new IntegerValue(10);
        var fired = new List<bool>();
        trigger.StartListening(new VUKContext(owner), (_, state, _) => fired.Add(state));
        Wallet.GrantAmount("Gold", 1);
        Wallet.GrantAmount("Gold", 1);
        Wallet.SpendAmount("Gold", 6);
        Assert.Equal(new[] { true, false }, fired);

        var player = PlayerWith("Hero", 0);
        // Listening is stopped before the target changes and started again after, so the second
        // half runs with a single subscription made for Hero.
        trigger.StopListening();
        trigger.target = new VUKTarget(VUKTargetType.Named, "Hero");
        fired.Clear();
        trigger.StartListening(new VUKContext(owner), (_, state, _) => fired.Add(state));
        player.GrantAmount("Gold", 20);
        Assert.Empty(fired); // the player's own changes are announced on its bus, not globally
    }

    /// <summary>
    /// Listening reports at once that 10 Gold covers the price of 10. Spending 1 leaves 9, which
    /// reports false.
    /// </summary>
    [Fact]
    public void ACanAffordTriggerChecksAtStartAndAtEveryChange()
    {
        Start();
        Wallet.SetAmount("Gold", 10);
        Item("Lamp", 10);
        var trigger = Add<CanAffordTrigger>();
        trigger.item = new VUKTarget(VUKTargetType.Named, "Lamp");
        var fired = new List<bool>();
        trigger.StartListening(new VUKContext(owner), (_, state, _) => fired.Add(state));
        Wallet.SpendAmount("Gold", 1);
        Assert.Equal(new[] { true, false }, fired);
    }

    [Fact]
    public void TheBalanceVariableAndTheAmountWidgetFollowTheGlobalWallet()
    {
        Start();
        var value = Add<VirtualCurrencyValueComponent>();
        value.currencyName = new StringValue("Gold");
        var label = new GameObject("Label");
        // The object stays inactive until the currency name is set, so the binding never starts
        // without one.
        label.SetActive(false);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        var bind = label.AddComponent<UICurrencyAmountDataBind>();
        bind.currencyName = new StringValue("Gold");
        label.SetActive(true);
        EngineLoop.RunFrames(2, 0.1f);
        Assert.Equal("0", text.Value);

        Wallet.GrantAmount("Gold", 1234);
        // No frame runs between the grant and this check, so the text has to follow the change
        // event itself and not a later update.
        Assert.Equal("1234", text.Value);
        Assert.Equal(1234, value.GetValue(new VUKContext()));
    }

    [Fact]
    public void APriceWidgetShowsTheAmountAsAuthoredAndTheCurrencysIcon()
    {
        Start();
        var icon = Sprite.Create(new Texture2D(2, 2));
        // Index 0 is Gold, by the order in which the fixture lists its currencies. The icon is set
        // before the widget becomes active.
        Wallet.currencies[0].symbol = new SpriteValue(icon);
        ValueHolder.Globals["cost"] = new IntegerValue(99);
        var lamp = Item("Lamp", 10);
        // The amount refers to a global variable holding 99 but carries 10 of its own. The widget
        // must show the 10, which proves that it does not resolve the reference.
        lamp.amounts[0].amount = new IntegerValue(VUKTargetType.Global) { referenceName = "cost", value = 10 };
        var widget = new GameObject("Price Tag");
        widget.SetActive(false);
        var iconChild = Tree.Add<Image>(widget, "Icon");
        iconChild.GameObject.AddComponent<RectTransform>();
        var amount = Tree.Add<Text>(widget, "Amount");
        var bind = widget.AddComponent<UIPriceDataBind>();
        bind.target = new VUKTarget(VUKTargetType.Named, "Lamp");
        bind.currencyName = new StringValue("Gold");
        // Both paths must match the names given to the widget's children above.
        bind.pathToIcon = new StringValue("Icon");
        bind.pathToText = new StringValue("Amount");
        widget.SetActive(true);
        EngineLoop.RunFrames(2, 0.1f);
        Assert.Equal("10", amount.Value);
        Assert.Same(icon, iconChild.Sprite);
    }
}
