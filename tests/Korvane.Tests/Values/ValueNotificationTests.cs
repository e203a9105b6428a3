/*
 * Checks when subscribers hear about a value: subscriptions whose target does not exist yet, and
 * announcements made by marking a reference as changed. A delayed subscription is retried as
 * frames advance, so the tests drive EngineLoop by hand and look at the handle between steps. All
 * tests share an owner object built after the engine reset, and the context made from it supplies
 * the place to retry from. The last test covers a validation rule between a holder and a state
 * machine.
 */
using Korvane.Engine;
using Korvane.Storage;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values;

public sealed class ValueNotificationTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;

    public ValueNotificationTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        owner.AddComponent<Gauge>();
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Has no behaviour of its own. It gives the owner a component for a delayed subscription to
    /// wait on; an owner without any gets an empty handle and a warning at once.
    /// </summary>
    private sealed class Gauge : VUKComponent
    {
    }

    [Fact]
    public void ASubscriptionToAnObjectThatIsNotThereYetIsCompletedAtTheEndOfTheFrameItAppears()
    {
        var value = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "late"), referenceName = "hp" };
        var heard = new List<object?>();
        var handle = Assert.IsType<DelayedEventSubscription>(value.Subscribe(context, e => heard.Add(e.data), false));
        // One frame passes without the target, so the handle exists but holds no real subscription
        // yet.
        EngineLoop.Step();
        Assert.Null(handle.subscription);

        var late = ValueScene.Holder("late");
        EngineLoop.Step();
        Assert.NotNull(handle.subscription);
        // Each write goes through a new value object, so the two share nothing but the variable in
        // the target holder.
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "late"), referenceName = "hp" }.SetValue(context, 1);
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "late"), referenceName = "hp" }.SetValue(context, 2);
        Assert.Equal(new object?[] { 2 }, heard); // the first write only created the variable
        Assert.True(late.HasSubscribers("hp"));
    }

    [Fact]
    public void ADelayedSubscriptionGivesUpAfterAHundredFramesWithOneWarning()
    {
        var value = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "never"), referenceName = "hp" };
        using var log = EngineLog.Capture();
        value.Subscribe(context, _ => { }, false);
        // Runs past the hundred tries, so the single entry also shows that the warning is not
        // repeated in the remaining 20 frames.
        EngineLoop.RunFrames(120);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(("Unable to subscribe hp", (EngineObject?)owner), (entry.Message, entry.Context));
        Assert.Null(value.Subscribe(new VUKContext(), _ => { }, false)); // no owner: nothing to retry on
    }

    [Fact]
    public void AHandleUnsubscribedWhileRetryingNeverCallsItsCallback()
    {
        var value = new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Named, "late"), referenceName = "hp" };
        var calls = 0;
        var handle = (DelayedEventSubscription)value.Subscribe(context, _ => calls++, false)!;
        // Cancelled before the target appears. The retry must stop too, or the frames below would
        // attach the callback to the new holder.
        handle.Unsubscribe();
        var late = ValueScene.Holder("late");
        EngineLoop.RunFrames(2);
        late.FireEvent("hp", 1);
        Assert.Equal(0, calls);
        Assert.Null(handle.subscription);
    }

    [Fact]
    public void MarkingAGlobalReferenceAnnouncesOnTheGlobalBusOnly()
    {
        var globals = ValueHolder.Globals;
        globals["coins"] = new IntegerValue(4);
        var heard = new List<string>();
        globals.Subscribe("coins", e => heard.Add("holder"));
        VUKEventManager.SubscribeGlobal("coins", e => heard.Add("global " + e.data));
        VUKEventManager.SubscribeGlobal("GlobalChanged", e => heard.Add("changed " + e.data));
        // The marked object is only a reference, so the event carries 4, read from the variable,
        // and not a number of its own. The listener on the holder stays silent.
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Global), referenceName = "coins" }.MarkChanged(context);
        Assert.Equal(new[] { "global 4", "changed coins" }, heard);
    }

    /// <summary>
    /// Both holders carry the same tag, so one mark reaches both. Each announces its own number, 1
    /// and 2, which shows that marking writes nothing into the variables.
    /// </summary>
    [Fact]
    public void MarkingAReferenceMakesEachTargetsVariableAnnounceItself()
    {
        var first = ValueScene.Holder("t1");
        var second = ValueScene.Holder("t2");
        first.GameObject.Tag = second.GameObject.Tag = "Respawn";
        first["hp"] = new IntegerValue(1);
        second["hp"] = new IntegerValue(2);
        var heard = new List<string>();
        first.Subscribe("hp", e => heard.Add("t1 " + e.data));
        second.Subscribe("hp", e => heard.Add("t2 " + e.data));
        new IntegerValue { referenceTarget = new VUKTarget(VUKTargetType.Tagged, "Respawn"), referenceName = "hp" }.MarkChanged(context);
        Assert.Equal(new[] { "t1 1", "t2 2" }, heard);
    }

    [Fact]
    public void AHolderCannotShareAStorageLevelWithAStateMachine()
    {
        var obj = new GameObject("saved");
        var holder = obj.AddComponent<ValueHolder>();
        obj.AddComponent<StateMachine>().storageLevel = StorageLevel.Account;
        // Only the state machine has a level so far, and that alone is no conflict. Both checks
        // look for this one message, so other validation results do not affect them.
        Assert.DoesNotContain(holder.Validate(), r => r.message.StartsWith("Can't set", StringComparison.Ordinal));
        holder.storageLevel = StorageLevel.Account;
        Assert.Contains(holder.Validate(), r => r.message == "Can't set a Storage Level on both StateMachine and ValueHolder on the same object.");
    }
}
