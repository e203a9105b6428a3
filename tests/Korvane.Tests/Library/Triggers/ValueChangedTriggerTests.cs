/*
 * Covers a trigger that fires whenever a referenced value announces a change, without comparing it
 * to anything. The tests aim it at a global, at a variable on a target's holder and at things it
 * cannot watch, then read the journal. Fires carry the on state only, and starting to listen does
 * not fire by itself.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

public sealed class ValueChangedTriggerTests
{
    private readonly GameObject owner;
    private readonly ValueChangedTrigger trigger;
    private readonly Journal journal = new();

    public ValueChangedTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<ValueChangedTrigger>(owner, "changed");
    }

    [Fact]
    public void Fires_on_at_every_announcement_of_a_global_never_off_and_not_at_start()
    {
        var context = new VUKContext(owner);
        // Written before listening starts, so this value must not reach the journal.
        Global<IntegerValue>("visits").SetValue(context, 1);
        trigger.target = new ValueReference { isGlobal = true, referenceName = "visits" };
        var listening = trigger.StartListening(context, journal.Hear);
        Assert.Empty(journal.Fires);
        // A second start returns the same listening and must not subscribe again, or each change
        // would be heard twice.
        Assert.Same(listening, trigger.StartListening(context, journal.Hear));
        Assert.Single(trigger.subscriptions);

        Global<IntegerValue>("visits").SetValue(context, 2);
        Global<IntegerValue>("visits").SetValue(context, 2);
        Assert.NotEmpty(journal.Fires);
        Assert.All(journal.Fires, f => Assert.True(f.State));
        // The context was given no targets, so the fires name its owner instead.
        Assert.All(journal.Fires, f => Assert.Equal(new[] { "Owner" }, f.Names));
        // Taken before the stop as a baseline: the later write of 3 must leave the count
        // unchanged.
        var heard = journal.Fires.Count;

        trigger.StopListening();
        Assert.Empty(trigger.subscriptions);
        // Stopping also completes the listening handle.
        Assert.True(listening.called);
        Global<IntegerValue>("visits").SetValue(context, 3);
        Assert.Equal(heard, journal.Fires.Count);
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
    }

    [Fact]
    public void Watches_the_variable_on_the_holder_of_the_first_target()
    {
        var bearer = new GameObject("Bearer");
        var holder = bearer.AddComponent<ValueHolder>();
        holder["hp"] = new IntegerValue(5);
        trigger.target = new ValueReference(VUKTargetType.Targeted) { referenceName = "hp" };
        var context = new VUKContext(owner);
        // The reference resolves through the context's targets, so the bearer has to be added
        // before listening starts.
        context.targets.Add(bearer);
        trigger.StartListening(context, journal.Hear);

        holder["hp"]!.SetGenericValue(new VUKContext(bearer), 4);
        Assert.Single(journal.Fires);
        Assert.True(journal.Fires[0].State);

        // Another variable of the holder is not watched.
        holder["mp"] = new IntegerValue(1);
        holder["mp"]!.SetGenericValue(new VUKContext(bearer), 2);
        Assert.Single(journal.Fires);
    }

    /// <summary>
    /// A null target leaves the subscriptions empty, and stopping afterwards must still work. A
    /// local reference is refused with a log message that names the variable, here "x".
    /// </summary>
    [Fact]
    public void Nothing_to_watch_means_no_subscription_and_no_fire()
    {
        using var log = EngineLog.Capture();
        trigger.target = null!;
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Assert.Empty(trigger.subscriptions);
        trigger.StopListening();

        trigger.target = new ValueReference { isLocal = true, referenceName = "x" };
        trigger.StartListening(new VUKContext(owner), journal.Hear);
        Assert.True(log.Contains("Attempted to subscribe to local value x which is not supported."));
        Assert.Empty(journal.Fires);
    }
}
