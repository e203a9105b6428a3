/*
 * Exercises the event manager component of a game object and the static global bus beside it:
 * callback order, the event and context handed over, removal, failures and nested firings.
 * Callbacks append labels to one shared list, so the order of its entries is the evidence that the
 * tests compare. Tests that expect a callback to throw capture the engine log first, because the
 * exception ends up there and not at the code that fired. Global subscriptions live in static
 * state, which the engine reset in the constructor empties before a test begins.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime.Events;

public class EventBusTests
{
    private readonly VUKEventManager bus;
    private readonly List<string> calls = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the label list starts empty. The reset comes
    /// before the bus is created, so that the bus belongs to the fresh engine state and global
    /// subscriptions from an earlier test are gone.
    /// </summary>
    public EventBusTests()
    {
        EngineLoop.Reset();
        bus = new GameObject("Bus").AddComponent<VUKEventManager>();
    }

    /// <summary>
    /// Returns a new delegate per call, since the lambda captures its label. Two calls with the
    /// same label therefore give two distinct callbacks; to subscribe one delegate twice, keep it
    /// in a variable as the first test does.
    /// </summary>
    private Action<VUKEvent> Record(string label) => _ => calls.Add(label);

    [Fact]
    public void Callbacks_run_in_subscription_order_and_a_repeated_callback_runs_once_per_subscription()
    {
        var shared = Record("shared");
        bus.Subscribe("Hit", Record("a"));
        bus.Subscribe("Hit", shared);
        bus.Subscribe("Hit", Record("b"));
        bus.Subscribe("Hit", shared);
        // Subscribed under a name that is not fired, so its absence from the result shows that a
        // firing reaches its own name alone.
        bus.Subscribe("Other", Record("other"));

        bus.FireEvent("Hit", 5);

        Assert.Equal(new[] { "a", "shared", "b", "shared" }, calls);
    }

    [Fact]
    public void Every_callback_of_a_firing_gets_the_same_event_naming_the_bus_object_and_a_fresh_context()
    {
        var seen = new List<VUKEvent>();
        // Both lines build a delegate on the same list and method, so they compare equal, yet the
        // bus must keep two entries: one firing leaves two events in the list.
        bus.Subscribe("Hit", seen.Add);
        bus.Subscribe("Hit", seen.Add);

        bus.FireEvent("Hit", 7);

        Assert.Equal(2, seen.Count);
        Assert.Same(seen[0], seen[1]);
        var evt = seen[0];
        Assert.Same(bus.GameObject, evt.source);
        Assert.Equal("Hit", evt.name);
        Assert.Equal(7, evt.data);
        Assert.NotNull(evt.context);
        Assert.Same(bus.GameObject, evt.context!.owner);
        // With no context passed in, the bus supplies one that has the bus object as owner and no
        // targets.
        Assert.Empty(evt.context.targets);
    }

    [Fact]
    public void A_given_context_is_handed_on_unchanged()
    {
        var context = new VUKContext(new GameObject("Owner"));
        VUKEvent? seen = null;
        bus.Subscribe("Hit", e => seen = e);

        bus.FireEvent("Hit", null, context);

        Assert.Same(context, seen!.context);
        Assert.Null(seen.data);
    }

    [Fact]
    public void A_callback_subscribed_during_a_firing_runs_from_the_next_firing_on()
    {
        // Limits the nested subscription to the first firing, so a single late callback is in the
        // table when the second one runs.
        var added = false;
        bus.Subscribe("Hit", _ =>
        {
            calls.Add("first");
            if (added) return;
            added = true;
            bus.Subscribe("Hit", Record("late"));
        });

        bus.FireEvent("Hit", null);
        // The late callback is already subscribed at this point but was not called: a firing does
        // not pick up entries added while it runs.
        Assert.Equal(new[] { "first" }, calls);

        bus.FireEvent("Hit", null);
        Assert.Equal(new[] { "first", "first", "late" }, calls);
    }

    [Fact]
    public void Unsubscribing_through_the_handle_during_a_firing_skips_it_but_through_the_manager_does_not()
    {
        // The first callback needs handles that exist only after it has been subscribed, so the
        // variables are declared empty here and filled below, before the firing. Subscribing it
        // first also means both others are still waiting their turn when it removes them.
        EventSubscription? byHandle = null, byManager = null;
        bus.Subscribe("Hit", _ =>
        {
            calls.Add("first");
            byHandle!.Unsubscribe();
            bus.Unsubscribe("Hit", byManager!);
        });
        byHandle = bus.Subscribe("Hit", Record("by handle"));
        byManager = bus.Subscribe("Hit", Record("by manager"));

        bus.FireEvent("Hit", null);
        // Both were removed before their turn. The handle's route clears its callback, so the
        // running firing finds nothing to call; the manager's route takes the entry out of the
        // table but leaves the callback in place, so this firing still runs it.
        Assert.Equal(new[] { "first", "by manager" }, calls);

        // Both are out of the table now; the manager route left the handle's fields alone.
        calls.Clear();
        bus.FireEvent("Hit", null);
        Assert.Equal(new[] { "first" }, calls);
        Assert.NotNull(byManager.callback);
        Assert.Same(bus, byManager.manager);
        Assert.Null(byHandle.callback);
        Assert.Null(byHandle.manager);
    }

    [Fact]
    public void A_once_only_subscription_is_removed_after_the_firing_even_when_it_throws()
    {
        using var log = EngineLog.Capture();
        // Throws whenever it runs, so a second run would show up both as another label and as
        // another logged error.
        var once = bus.Subscribe("Hit", _ => { calls.Add("once"); throw new InvalidOperationException("boom"); }, once: true);
        bus.Subscribe("Hit", Record("kept"));

        bus.FireEvent("Hit", null);
        bus.FireEvent("Hit", null);

        // The first firing gives "once" and "kept", the second gives "kept" alone.
        Assert.Equal(new[] { "once", "kept", "kept" }, calls);
        Assert.Single(bus.Callbacks.Get("Hit")!);
        // Removal by the bus itself leaves the handle as it was.
        Assert.NotNull(once.callback);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_against_the_bus_object_and_the_others_still_run()
    {
        using var log = EngineLog.Capture();
        bus.Subscribe("Hit", Record("1"));
        bus.Subscribe("Hit", _ => throw new InvalidOperationException("second failed"));
        bus.Subscribe("Hit", Record("3"));

        bus.FireEvent("Hit", null);

        Assert.Equal(new[] { "1", "3" }, calls);
        var error = Assert.Single(log.Errors);
        Assert.Same(bus.GameObject, error.Context);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.Contains("second failed", error.Message);
    }

    /// <summary>
    /// An x stands for a callback that throws, another letter for one that returns normally. The
    /// patterns put failures first, last, next to each other and alone, so that resuming after a
    /// failure is tried at each kind of position.
    /// </summary>
    [Theory]
    [InlineData("xab")]
    [InlineData("abx")]
    [InlineData("xxaxbx")]
    [InlineData("xxx")]
    public void Every_callback_after_any_number_of_throwing_ones_still_runs_once_in_order(string pattern)
    {
        using var log = EngineLog.Capture();
        foreach (var label in pattern)
        {
            if (label == 'x') bus.Subscribe("Hit", _ => { calls.Add("x"); throw new InvalidOperationException("x"); });
            else bus.Subscribe("Hit", Record(label.ToString()));
        }

        bus.FireEvent("Hit", null);
        bus.FireEvent("Hit", null);

        // Throwing callbacks stay subscribed, so both firings run the whole pattern. For "xxaxbx"
        // that is 6 labels per firing, 12 in all, with 4 failures per firing and so 8 logged
        // errors.
        var once = pattern.Select(c => c.ToString()).ToArray();
        Assert.Equal(once.Concat(once), calls);
        Assert.Equal(2 * pattern.Count(c => c == 'x'), log.Errors.Count());
    }

    /// <summary>
    /// The two tables treat their last removal differently: the object's bus forgets the name,
    /// while the global one keeps it with an empty list. Code that asks whether a name is contained
    /// must not read a yes from the global table as having subscribers.
    /// </summary>
    [Fact]
    public void An_object_bus_drops_an_emptied_name_while_the_global_bus_keeps_it()
    {
        var local = bus.Subscribe("Hit", Record("local"));
        var global = VUKEventManager.SubscribeGlobal("Hit", Record("global"));

        local.Unsubscribe();
        global.Unsubscribe();

        Assert.True(bus.HasNoSubscribers);
        Assert.False(bus.HasSubscribers("Hit"));
        Assert.True(VUKEventManager.GlobalCallbacks.Contains("Hit"));
        Assert.Empty(VUKEventManager.GlobalCallbacks.Get("Hit")!);
        // Firing must cope with both leftovers, the name with an empty list and the name that is
        // gone, and here also with a null source.
        VUKEventManager.FireGlobalEvent(null, "Hit", null);
        bus.FireEvent("Hit", null);
        Assert.Empty(calls);
    }

    [Fact]
    public void The_global_bus_names_the_given_source_orders_callbacks_and_removes_once_only_subscriptions()
    {
        using var log = EngineLog.Capture();
        var source = new GameObject("Source");
        var seen = new List<VUKEvent>();
        VUKEventManager.SubscribeGlobal("Ping", e => { seen.Add(e); calls.Add("once"); }, once: true);
        VUKEventManager.SubscribeGlobal("Ping", _ => throw new InvalidOperationException("global failed"));
        VUKEventManager.SubscribeGlobal("Ping", e => { seen.Add(e); calls.Add("always"); });

        VUKEventManager.FireGlobalEvent(source, "Ping", "data");
        VUKEventManager.FireGlobalEvent(source, "Ping", "data");

        // The first firing runs "once", the failing callback and "always"; the second runs the
        // failing one and "always". The failing callback therefore accounts for two errors, logged
        // against the given source, as a global firing has no bus object to name.
        Assert.Equal(new[] { "once", "always", "always" }, calls);
        Assert.Same(source, seen[0].source);
        Assert.Same(source, seen[0].context!.owner);
        Assert.Equal("data", seen[0].data);
        Assert.All(log.Errors, e => Assert.Same(source, e.Context));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void Unsubscribing_a_handle_twice_or_one_whose_bus_was_destroyed_is_harmless()
    {
        var first = bus.Subscribe("Hit", Record("first"));
        var second = bus.Subscribe("Hit", Record("second"));
        first.Unsubscribe();
        // The first call cleared the handle, so the repeat finds nothing to remove and must leave
        // the other subscription alone.
        first.Unsubscribe();
        bus.FireEvent("Hit", null);
        Assert.Equal(new[] { "second" }, calls);

        EngineObject.Destroy(bus.GameObject);
        // Steps the engine after the destroy, so that the handle below is used once the bus object
        // is gone. Its fields must still be cleared.
        EngineLoop.Step();
        second.Unsubscribe();
        Assert.Null(second.callback);
        Assert.Null(second.manager);

        // A handle nobody filled in has nothing to remove.
        new EventSubscription().Unsubscribe();
    }

    [Fact]
    public void Nothing_removes_a_global_subscription_when_its_subscriber_object_is_destroyed()
    {
        var subscriber = new GameObject("Subscriber");
        // The subscription takes a name and a callback but no object, so nothing ties it to the
        // subscriber. Whoever subscribes globally has to keep the handle and unsubscribe.
        VUKEventManager.SubscribeGlobal("Ping", Record("still here"));
        EngineObject.Destroy(subscriber);
        EngineLoop.Step();

        VUKEventManager.FireGlobalEvent(null, "Ping", null);

        Assert.Equal(new[] { "still here" }, calls);
    }

    /// <summary>
    /// Uses one event name on three buses, so the group can succeed only if each member is removed
    /// through its own bus and not by name on a single one.
    /// </summary>
    [Fact]
    public void A_group_unsubscribes_every_member_on_their_own_buses_and_empties()
    {
        var other = new GameObject("Other").AddComponent<VUKEventManager>();
        var group = new MultiEventSubscription();
        group.AddEvent(bus.Subscribe("Hit", Record("bus")));
        group.AddEvent(VUKEventManager.SubscribeGlobal("Hit", Record("global")));
        group.AddEvent(other.Subscribe("Hit", Record("other")));

        group.Unsubscribe();

        bus.FireEvent("Hit", null);
        other.FireEvent("Hit", null);
        VUKEventManager.FireGlobalEvent(null, "Hit", null);
        Assert.Empty(calls);
        Assert.Empty(group.events);
    }

    [Fact]
    public void A_delayed_handle_unsubscribes_only_the_subscription_filled_in_before_the_call()
    {
        var delayed = new DelayedEventSubscription();
        // Nothing is filled in yet, so this does nothing and is not remembered either: the
        // subscription assigned next stays live and hears the firing.
        delayed.Unsubscribe();
        delayed.subscription = bus.Subscribe("Hit", Record("late"));
        bus.FireEvent("Hit", null);
        Assert.Equal(new[] { "late" }, calls);

        delayed.Unsubscribe();
        bus.FireEvent("Hit", null);
        Assert.Equal(new[] { "late" }, calls);
        // Unsubscribing leaves the reference in place, so a filled field does not mean that the
        // subscription is still active.
        Assert.NotNull(delayed.subscription);
    }

    [Fact]
    public void A_callback_may_fire_the_same_name_again_on_the_same_bus()
    {
        var depth = 0;
        bus.Subscribe("Hit", _ =>
        {
            calls.Add("outer" + depth);
            // Tests the old value and then raises it, so only the outermost run fires again. The
            // inner firing completes in full, giving "outer1" and "tail", before the outer one
            // goes on to its own "tail".
            if (depth++ == 0) bus.FireEvent("Hit", null);
        });
        bus.Subscribe("Hit", Record("tail"));

        bus.FireEvent("Hit", null);

        Assert.Equal(new[] { "outer0", "outer1", "tail", "tail" }, calls);
    }

    [Fact]
    public void Resetting_the_engine_empties_the_global_bus()
    {
        VUKEventManager.SubscribeGlobal("Ping", Record("old"));
        EngineLoop.Reset();
        VUKEventManager.FireGlobalEvent(null, "Ping", null);
        Assert.Empty(calls);
        // The reset drops the name itself, unlike unsubscribing, which leaves an empty list behind
        // on the global bus.
        Assert.False(VUKEventManager.GlobalCallbacks.Contains("Ping"));
    }
}
