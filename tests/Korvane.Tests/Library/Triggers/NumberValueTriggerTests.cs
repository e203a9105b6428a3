/*
 * Drives value triggers by writing named global values and reading what a Journal heard. Most
 * tests set the globals first, configure a trigger on the shared owner and then start listening,
 * because the start check reads the operands as they stand at that moment. Later writes reach the
 * trigger through its subscriptions, and the expected firings are compared as a string of states.
 * The range theories skip listening and call Check directly, while the last test looks only at
 * Validate.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

/// <summary>The float, integer and vector triggers: edge firing on operand changes, start checks and listening.</summary>
public sealed class NumberValueTriggerTests
{
    private readonly GameObject owner;
    private readonly VUKContext context;
    private readonly Journal journal = new();

    public NumberValueTriggerTests()
    {
        // The reset comes before the owner is created, so the owner belongs to the fresh engine
        // state. The test framework builds a new instance for each case, so the journal starts
        // empty too.
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        context = new VUKContext(owner);
    }

    private T Make<T>() where T : VUKTrigger => Tree.Add<T>(owner, typeof(T).Name);

    private void SetHp(float value) => Global<FloatValue>("hp").SetValue(context, value);

    /// <summary>
    /// Writes the journal as one digit per firing, 1 for ON and 0 for OFF, so "101" means ON, OFF,
    /// ON.
    /// </summary>
    private string States() => string.Concat(journal.Fires.Select(f => f.State ? "1" : "0"));

    [Fact]
    public void Float_trigger_fires_only_on_the_edges_of_its_check()
    {
        // 3 is not greater than 5, so the start check finds nothing to report and the journal
        // stays empty.
        SetHp(3f);
        var trigger = Make<FloatValueTrigger>();
        trigger.target = Global<FloatValue>("hp");
        trigger.comparisonType = ComparisonType.GreaterThan;
        trigger.comparison = new FloatValue(5f);
        trigger.StartListening(context, journal.Hear);
        Assert.Empty(journal.Fires);
        // Constants cannot be watched: their entries are empty.
        Assert.Equal(3, trigger.subscriptions.Count);
        // Only the target can change here, so the one live entry, the first, is its own. The
        // constant comparison and the untouched range keep null places.
        Assert.Equal(new[] { false, true, true }, trigger.subscriptions.Select(s => s is null));

        // 6 crosses above 5 and fires ON, 7 and 8 change nothing, 2 fires OFF, 1 changes nothing
        // and 9 fires ON again.
        foreach (var hp in new[] { 6f, 7f, 8f, 2f, 1f, 9f }) SetHp(hp);
        Assert.Equal("101", States());
        // Every firing hands over the same list instance, which is why the journal copies the
        // names at the moment it hears them.
        Assert.All(journal.Fires, f => Assert.Same(trigger.newTargets, f.Targets));
    }

    [Fact]
    public void A_change_of_the_comparison_operand_also_rechecks()
    {
        SetHp(4f);
        Global<FloatValue>("limit").SetValue(context, 5f);
        var trigger = Make<FloatValueTrigger>();
        trigger.target = Global<FloatValue>("hp");
        trigger.comparisonType = ComparisonType.LessThan;
        trigger.comparison = Global<FloatValue>("limit");
        trigger.negate = true;
        var listening = trigger.StartListening(context, journal.Hear);
        // The raw state is ON; the listener hears it inverted.
        Assert.Equal("0", States());
        Assert.True(trigger.triggered);

        // Now 4 < 3 is false, so the raw state goes OFF and the listener hears ON. Only the limit
        // was written, so this firing can come only from the comparison's subscription.
        Global<FloatValue>("limit").SetValue(context, 3f);
        Assert.Equal("01", States());
        Assert.False(trigger.triggered);

        trigger.StopListening();
        Assert.True(listening.called);
        Assert.All(trigger.subscriptions, s => Assert.Null(s));
        // 4 < 9 would be true again, so a subscription that survived the stop would show up as a
        // third firing.
        Global<FloatValue>("limit").SetValue(context, 9f);
        Assert.Equal(2, journal.Fires.Count);
    }

    [Fact]
    public void Constant_operands_fire_at_most_once_on_start_with_the_owner_as_target()
    {
        var trigger = Make<IntegerValueTrigger>();
        trigger.target.value = 4;
        trigger.comparisonType = ComparisonType.Equal;
        trigger.comparison = new IntegerValue(4);
        var listening = trigger.StartListening(context, journal.Hear);
        // Starting twice returns the same pending result and adds nothing: still 3 entries, not 6,
        // and one firing, not two.
        Assert.Same(listening, trigger.StartListening(context, journal.Hear));
        Assert.Equal(3, trigger.subscriptions.Count);
        Assert.Equal("1", States());
        Assert.Equal(new[] { "Owner" }, journal.Fires[0].Names);

        trigger.StopListening();
        // Constants never change, so without the start check nothing can fire; the single entry is
        // left over from the first round.
        trigger.checkOnStart = false;
        trigger.StartListening(context, journal.Hear);
        Assert.Single(journal.Fires);
    }

    [Fact]
    public void A_fire_once_trigger_that_fires_on_start_leaves_no_subscription_behind()
    {
        SetHp(10f);
        var trigger = Make<FloatValueTrigger>();
        trigger.target = Global<FloatValue>("hp");
        trigger.comparisonType = ComparisonType.GreaterThan;
        trigger.fireOnce = true;
        // The start check fires inside this call, so the trigger is already finished when it
        // returns and must have dropped its subscriptions by then.
        var listening = trigger.StartListening(context, journal.Hear);
        Assert.True(listening.called);
        Assert.False(trigger.IsListening);
        Assert.Empty(trigger.subscriptions);

        // Listening again starts afresh, with no leftover handler firing twice.
        trigger.checkOnStart = false;
        trigger.StartListening(context, journal.Hear);
        // With the start check off, 0 causes no firing and 20 causes the second ON, which ends the
        // listening again.
        SetHp(0f);
        SetHp(20f);
        Assert.Equal("11", States());
        Assert.False(trigger.IsListening);
    }

    /// <summary>
    /// The integer range includes its edge: 5 and 8 are 3 apart and pass with range 3. The extreme
    /// rows guard against overflow: int.MinValue minus int.MaxValue wraps to 1 in 32 bits, which
    /// would wrongly count as in range, and the opposite difference wraps to -1, which would make
    /// GreaterThan fail.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 5, 5, 0, true)]
    [InlineData(ComparisonType.InRange, 5, 8, 3, true)]
    [InlineData(ComparisonType.None, 5, 5, 0, false)]
    [InlineData(ComparisonType.InRange, int.MinValue, int.MaxValue, int.MaxValue, false)]
    [InlineData(ComparisonType.GreaterThan, int.MaxValue, int.MinValue, 0, true)]
    public void Integer_trigger_uses_the_shared_integer_comparison(ComparisonType type, int a, int b, int range, bool expected)
    {
        var trigger = Make<IntegerValueTrigger>();
        trigger.target = new IntegerValue(a);
        trigger.comparisonType = type;
        trigger.comparison = new IntegerValue(b);
        trigger.range = new IntegerValue(range);
        Assert.Equal(expected, trigger.Check(context));
    }

    /// <summary>
    /// The same operands give the opposite answers to the integer trigger: a range of 0 excludes an
    /// exact match, and None passes.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.InRange, 5f, 5f, 0f, false)]
    [InlineData(ComparisonType.None, 5f, 5f, 0f, true)]
    public void Float_trigger_uses_the_strict_range(ComparisonType type, float a, float b, float range, bool expected)
    {
        var trigger = Make<FloatValueTrigger>();
        trigger.target = new FloatValue(a);
        trigger.comparisonType = type;
        trigger.comparison = new FloatValue(b);
        trigger.range = new FloatValue(range);
        Assert.Equal(expected, trigger.Check(context));
    }

    [Fact]
    public void Vector_trigger_fires_with_an_empty_list_and_watches_all_four_operands()
    {
        var place = Global<Vector3Value>("place");
        place.SetValue(context, Vector3.Zero);
        var trigger = Make<Vector3ValueTrigger>();
        trigger.target = Global<Vector3Value>("place");
        trigger.comparison = new Vector3Value(new Vector3(3, 4, 0));
        trigger.comparisonType = VectorComparisonType.Distance;
        trigger.scalarComparison = ComparisonType.LessThan;
        trigger.scalar = Global<FloatValue>("reach");
        // The distance from zero to (3, 4, 0) is 5, so with a reach of 1 the start check stays
        // silent.
        Global<FloatValue>("reach").SetValue(context, 1f);
        trigger.StartListening(context, journal.Hear);
        Assert.Equal(4, trigger.subscriptions.Count);
        Assert.Empty(journal.Fires);

        Global<FloatValue>("reach").SetValue(context, 6f);
        Assert.Equal("1", States());
        Assert.Empty(journal.Fires[0].Names);
        // The difference is now (13, 4, 0), about 13.6 long and beyond the reach of 6, so the
        // trigger goes OFF.
        place.SetValue(context, new Vector3(-10, 0, 0));
        Assert.Equal("10", States());
    }

    [Fact]
    public void Vector_trigger_refuses_a_negative_constant_range()
    {
        var trigger = Make<Vector3ValueTrigger>();
        trigger.range = new FloatValue(-1f);
        Assert.Contains(trigger.Validate(), r => r.type == ValidationResultType.Error && r.name == "range" && r.message == "Range must be greater than 0.");
        // A range read from a variable gets no complaint; of the two ranges tried, only the
        // constant is refused.
        trigger.range = Global<FloatValue>("r");
        Assert.DoesNotContain(trigger.Validate(), r => r.name == "range");
    }
}
