/*
 * Checks when the string, bool and object value triggers fire, with which state and with which
 * targets. Each test points a trigger at a value, starts listening with the journal as callback,
 * changes the value and compares the recorded fires. The triggers differ in rhythm: the string and
 * object ones fire when their answer flips, while the bool one fires at each announcement,
 * repeated values included. Owner, context and journal are fields, but xUnit creates the class
 * anew per test, so no fires carry over.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

/// <summary>The text, flag and object value triggers.</summary>
public sealed class TextAndFlagTriggerTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;
    private readonly Journal journal = new();

    public TextAndFlagTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Naming the child after the trigger type keeps the trigger on its own object under the owner.
    /// </summary>
    private T Make<T>() where T : VUKTrigger => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// Condenses the fires into a string in order, 1 for on and 0 for off, so "101" reads as on,
    /// off, on.
    /// </summary>
    private string States() => string.Concat(journal.Fires.Select(f => f.State ? "1" : "0"));

    /// <summary>
    /// With contains set, the target is searched for compareTo, and NotEqual negates the result:
    /// "abc" lacks "x", so that row is true. Matching is case-sensitive. A null compareTo matches
    /// nothing, which makes Equal false and NotEqual true. Comparisons with no meaning for text,
    /// such as GreaterThan, answer false, and so does None, even for identical strings.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, false, "abc", "abc", true)]
    [InlineData(ComparisonType.Equal, false, "abc", "ABC", false)]
    [InlineData(ComparisonType.Equal, false, "abc", "b", false)]
    [InlineData(ComparisonType.Equal, true, "abc", "b", true)]
    [InlineData(ComparisonType.NotEqual, true, "abc", "x", true)]
    [InlineData(ComparisonType.Equal, true, "abc", null, false)]
    [InlineData(ComparisonType.NotEqual, false, "abc", null, true)]
    [InlineData(ComparisonType.GreaterThan, false, "abc", "abc", false)]
    [InlineData(ComparisonType.None, false, "abc", "abc", false)]
    public void String_trigger_matches_exactly_or_by_containing(ComparisonType comparison, bool contains, string target, string? compareTo, bool expected)
    {
        var trigger = Make<StringValueTrigger>();
        trigger.target = new StringValue(target);
        trigger.comparison = comparison;
        trigger.contains = contains;
        trigger.compareTo = new StringValue(compareTo!);
        Assert.Equal(expected, trigger.Check(context));
    }

    [Fact]
    public void String_trigger_fires_on_edges_and_never_grows_the_run_targets()
    {
        var bearer = new GameObject("Bearer");
        var holder = bearer.AddComponent<ValueHolder>();
        holder["word"] = new StringValue("key");
        // A separate context from the field, so its target list holds just the bearer and any
        // growth shows up below.
        var run = new VUKContext(owner);
        run.targets.Add(bearer);
        var trigger = Make<StringValueTrigger>();
        trigger.target = OnTargets<StringValue>("word");
        trigger.compareTo = Global<StringValue>("password");
        // The password is set before listening starts, so the first evaluation already matches
        // "key".
        Global<StringValue>("password").SetValue(run, "key");
        trigger.StartListening(run, journal.Hear);
        // The start fire hands over the run's own targets.
        Assert.Equal("1", States());
        Assert.Same(run.targets, journal.Fires[0].Targets);

        // "door" turns the trigger off and the first "key" turns it on again. The second "key"
        // leaves the answer unchanged and adds no fire, hence "101".
        holder["word"]!.SetGenericValue(run, "door");
        holder["word"]!.SetGenericValue(run, "key");
        holder["word"]!.SetGenericValue(run, "key");
        Assert.Equal("101", States());
        Assert.Equal(new[] { bearer }, run.targets);
        Assert.Contains(bearer, journal.Fires[2].Targets!);

        // A new comparison text starts a new list.
        var before = journal.Fires[2].Targets;
        Global<StringValue>("password").SetValue(run, "lock");
        Assert.Equal("1010", States());
        Assert.NotSame(before, journal.Fires[3].Targets);
        Assert.Empty(journal.Fires[3].Targets!);
        // One subscription watches the target and the other the comparison text, which is why
        // changing the password alone could fire.
        Assert.Equal(2, trigger.subscriptions.Count);
        trigger.StopListening();
        Assert.Empty(trigger.subscriptions);
    }

    [Fact]
    public void Bool_trigger_fires_the_state_at_start_and_at_every_announcement()
    {
        Global<BoolValue>("open").SetValue(context, false);
        var trigger = Make<BoolValueTrigger>();
        Assert.True(trigger.checkOnStart);
        trigger.value = Global<BoolValue>("open");
        var listening = trigger.StartListening(context, journal.Hear);
        // Starting twice returns the listening already in progress and does not repeat the start
        // fire, so a single "0" follows.
        Assert.Same(listening, trigger.StartListening(context, journal.Hear));
        Assert.Equal("0", States());

        Global<BoolValue>("open").SetValue(context, true);
        Global<BoolValue>("open").SetValue(context, true);
        Global<BoolValue>("open").SetValue(context, false);
        Assert.Equal("0110", States());
        // The bool trigger passes on the context's own list, not a copy.
        Assert.All(journal.Fires, f => Assert.Same(context.targets, f.Targets));

        trigger.StopListening();
        Assert.Null(trigger.subscription);
        Global<BoolValue>("open").SetValue(context, true);
        // The four fires from before the stop remain; the write after it adds none.
        Assert.Equal(4, journal.Fires.Count);
    }

    /// <summary>
    /// Puts A and B in the context's targets and lets compareTo resolve to those targets, so the
    /// comparison set is {A, B} and C lies outside it. The watched value is a global that Pick
    /// writes, and a test must pick before it starts listening if the start state matters.
    /// </summary>
    private (GameObjectValueTrigger Trigger, GameObject A, GameObject B, GameObject C) Picking(ObjectComparisonType comparison)
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        context.targets.AddRange(new[] { a, b });
        var trigger = Make<GameObjectValueTrigger>();
        trigger.target = Global<GameObjectValue>("picked");
        trigger.comparison = comparison;
        trigger.compareTo = new VUKTarget(VUKTargetType.Targeted);
        return (trigger, a, b, c);
    }

    private void Pick(GameObject? obj) => Global<GameObjectValue>("picked").SetValue(context, obj);

    [Fact]
    public void Object_trigger_with_In_stays_on_while_the_value_is_among_the_objects()
    {
        var (trigger, a, b, c) = Picking(ObjectComparisonType.In);
        Pick(a);
        trigger.StartListening(context, journal.Hear);
        Pick(b);
        Pick(c);
        Pick(a);
        // Moving from A to B stays inside the set and fires nothing; C turns it off and A on
        // again.
        Assert.Equal("101", States());
        Assert.Equal(new[] { "A" }, journal.Fires[0].Names);
        Assert.Empty(journal.Fires[1].Names);
        Assert.Equal(new[] { "A" }, journal.Fires[2].Names);
    }

    [Fact]
    public void Object_trigger_with_NotIn_turns_on_outside_and_off_inside()
    {
        var (trigger, a, _, c) = Picking(ObjectComparisonType.NotIn);
        Pick(a);
        trigger.StartListening(context, journal.Hear);
        Pick(c);
        Pick(a);
        // A is inside the set at the start, and that off state is not announced, so the first fire
        // comes from C.
        Assert.Equal("10", States());
        Assert.Equal(new[] { "C" }, journal.Fires[0].Names);
    }

    /// <summary>
    /// C and the owner both differ from A and B, yet NotEqual stays off against two objects; NotIn
    /// is the comparison that handles a set.
    /// </summary>
    [Fact]
    public void Object_trigger_with_NotEqual_and_two_objects_stays_off()
    {
        var (trigger, _, _, c) = Picking(ObjectComparisonType.NotEqual);
        Pick(c);
        trigger.StartListening(context, journal.Hear);
        Pick(owner);
        Assert.Empty(journal.Fires);
    }

    [Fact]
    public void Object_trigger_with_IsNull_counts_a_destroyed_object_as_none()
    {
        var (trigger, a, _, _) = Picking(ObjectComparisonType.IsNull);
        Pick(null);
        trigger.StartListening(context, journal.Hear);
        Pick(a);
        Assert.Equal("10", States());
        Assert.Empty(journal.Fires[0].Names);
        Assert.Equal(new[] { "A" }, journal.Fires[1].Names);

        EngineObject.Destroy(a);
        EngineLoop.Step();
        // The variable still holds a C# reference, but the destroyed object behind it counts as
        // null, so the trigger turns on again.
        Pick(a);
        Assert.Equal("101", States());

        trigger.StopListening();
        Assert.Null(trigger.subscription);
        // The comparison is still IsNull here, and Validate reports the missing compareTo all the
        // same.
        trigger.compareTo = null!;
        Assert.Contains(trigger.Validate(), r => r.name == "compareTo" && r.message == "No target is specified, so nothing will happen.");
    }
}
