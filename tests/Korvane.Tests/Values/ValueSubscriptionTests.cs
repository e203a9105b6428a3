/*
 * Covers where a subscription attaches and which events a change sets off, including the order in
 * which they arrive. Listeners on holders and on the global bus write into one list, so a single
 * comparison checks content, order and silence together. Other tests look at the kind of handle
 * returned: a delayed one that stays empty when the owner cannot wait, and a combined one when a
 * localized value also follows the locale.
 */
using Korvane.Engine;
using Korvane.Localization;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class ValueSubscriptionTests
{
    public ValueSubscriptionTests() => EngineLoop.Reset();

    /// <summary>
    /// The returned list is live and keeps filling as events fire. Each entry is the event name and
    /// its data, and all names share the list, so their relative order is kept.
    /// </summary>
    private static List<string> Listen(VUKEventManager bus, params string[] names)
    {
        var heard = new List<string>();
        foreach (var name in names) bus.Subscribe(name, e => heard.Add(name + " " + e.data));
        return heard;
    }

    [Fact]
    public void AValueKeptInAHolderIsWatchedAndAnnouncedThere()
    {
        var holder = ValueScene.Holder("Hero");
        // Differs from the 10 held by the value below, so the event data shows which number was
        // read: the referenced 99.
        ValueScene.Holder("Elsewhere")["hp"] = new IntegerValue(99);
        // Whatever the value refers to, a value that a holder keeps is watched in that holder.
        var hp = new IntegerValue(10) { referenceTarget = new VUKTarget(VUKTargetType.Named, "Elsewhere"), referenceName = "hp" };
        holder["hp"] = hp;
        var heard = Listen(holder, "ValueChanged");
        var context = new VUKContext(holder.GameObject);
        var subscription = hp.Subscribe(context, e => heard.Add("subscriber " + e.data), false);

        hp.MarkChanged(context);

        // The subscription sits on the holder that keeps the value, although the event data comes
        // from the other one.
        Assert.Same(holder, subscription!.manager);
        Assert.Equal(new[] { "subscriber 99", "ValueChanged hp" }, heard);
    }

    [Fact]
    public void MarkingAReferenceToTheGlobalHolderAnnouncesTheVariableThenTheGlobalPair()
    {
        var (conductor, globals) = ValueScene.Conductor();
        var coins = new GameObject("coins").AddComponent<IntegerValueComponent>();
        coins.value = 3;
        globals["coins"] = coins;
        // Events on the holder itself would appear here without the word global, so the expected
        // list also shows that the holder's own bus stayed silent.
        var heard = Listen(globals, "coins", "ValueChanged");
        VUKEventManager.SubscribeGlobal("coins", e => heard.Add("global coins " + e.data));
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add("global changed " + e.data));
        var context = new VUKContext(conductor.GameObject);

        // Reaches the global holder as the owner of the context and not through the Global target,
        // and the global events still follow.
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "coins" }.MarkChanged(context);

        // The component on the global holder announces globally itself, then the reference adds the pair.
        Assert.Equal(new[] { "global coins 3", "global changed coins", "global coins 3", "global changed coins" }, heard);
    }

    [Fact]
    public void AnOwnerThatCannotWaitGetsAnEmptyHandleAndAWarning()
    {
        // Two ways of being unable to wait: this object has no component at all, and the next one
        // has a component but is inactive.
        var bare = new GameObject("bare");
        var sleeping = new GameObject("sleeping");
        sleeping.AddComponent<ValueHolder>();
        sleeping.SetActive(false);
        var value = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "late"), referenceName = "hp" };
        using var log = EngineLog.Capture();

        var fromBare = value.Subscribe(new VUKContext(bare), _ => { }, false);
        var fromSleeping = value.Subscribe(new VUKContext(sleeping), _ => { }, false);

        // No frame is run in this test, so both subscriptions are given up immediately and not
        // after the usual retries.
        Assert.Null(Assert.IsType<DelayedEventSubscription>(fromBare).subscription);
        Assert.Null(Assert.IsType<DelayedEventSubscription>(fromSleeping).subscription);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Unable to subscribe hp", StringComparison.Ordinal) && e.Context == bare);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Unable to subscribe hp", StringComparison.Ordinal) && e.Context == sleeping);
        // An empty handle must still accept Unsubscribe without throwing.
        fromBare!.Unsubscribe();
    }

    [Fact]
    public void ALocalizedValueAlsoHearsTheLocaleChange()
    {
        var (conductor, globals) = ValueScene.Conductor(typeof(FakeLocalizer));
        var localizer = (FakeLocalizer)conductor.GetLocalServiceByInterface<ILocalizationService>()!;
        var title = new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "title" };
        var heard = new List<string>();

        // Records event names and not data, to tell the two sources apart: the variable on the
        // global bus and the locale event on the service.
        var subscription = Assert.IsType<MultiEventSubscription>(title.Subscribe(new VUKContext(conductor.GameObject), e => heard.Add(e.name), false));
        VUKEventManager.FireGlobalEvent(null, "title", "x");
        localizer.FireEvent("OnLocaleChanged", "fr");
        // One call has to end both subscriptions. The second round, y and de, adds nothing to the
        // list.
        subscription.Unsubscribe();
        VUKEventManager.FireGlobalEvent(null, "title", "y");
        localizer.FireEvent("OnLocaleChanged", "de");

        Assert.Equal(new[] { "title", "OnLocaleChanged" }, heard);
        Assert.NotNull(globals);
    }

    [Fact]
    public void WithoutALocalizationServiceALocalizedValueSubscribesPlainly()
    {
        var title = new LocalizedValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "title" };
        Assert.IsNotType<MultiEventSubscription>(title.Subscribe(new VUKContext(), _ => { }, false));
        // A plain key refers to no variable and there is no locale to follow, so there is nothing
        // to watch and the result is null.
        Assert.Null(new LocalizedValue("key").Subscribe(new VUKContext(), _ => { }, false));
    }
}
