/*
 * Checks the float and integer conditions, which answer a comparison once per call instead of
 * listening for changes. Each test builds a condition on a child of the owner, sets its operands
 * and asks through Answer, which checks that the result is ready and unwraps it. The theories pin
 * down the limits of the comparison, and the facts cover fresh reads, the targets reported,
 * missing operands and an unknown comparison. A condition can also add objects to a list handed in
 * by the caller, which is not cleared between calls here except by the test.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ValueActionFixtures;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Conditions that compare typed values when asked.</summary>
public sealed class ValueConditionTests
{
    private readonly GameObject owner;

    public ValueConditionTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
    }

    private T Make<T>() where T : VUKCondition => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// Requires the answer to be complete as soon as Check returns, with no frame stepped in
    /// between. Pass a list to see which objects the condition reports; otherwise they go into a
    /// throwaway one.
    /// </summary>
    private static bool Answer(VUKCondition condition, VUKContext context, List<GameObject>? newTargets = null)
    {
        var d = condition.Check(context, newTargets ?? new List<GameObject>());
        Assert.True(d.called);
        return Assert.IsType<bool>(d.result);
    }

    /// <summary>
    /// InRange is strict: 2.5 and 2 differ by 0.5, which passes a range of 0.6 but not 0.5, and a
    /// range of 0 fails even for equal values. None passes whatever the operands. Infinity minus
    /// infinity is NaN, so equal infinities cannot be recognised by a zero difference alone. NaN
    /// equals nothing, itself included, and lies in no range.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, 2f, 2f, 0f, true)]
    [InlineData(ComparisonType.NotEqual, 2f, 2f, 0f, false)]
    [InlineData(ComparisonType.GreaterThan, 3f, 2f, 0f, true)]
    [InlineData(ComparisonType.LessThan, 3f, 2f, 0f, false)]
    [InlineData(ComparisonType.InRange, 2f, 2f, 0f, false)]
    [InlineData(ComparisonType.InRange, 2.5f, 2f, 0.6f, true)]
    [InlineData(ComparisonType.InRange, 2.5f, 2f, 0.5f, false)]
    [InlineData(ComparisonType.None, 1f, 9f, 0f, true)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 2f, 2f, 0f, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 2.5f, 2f, 0f, false)]
    [InlineData(ComparisonType.GreaterThan, float.MaxValue, -float.MaxValue, 0f, true)]
    [InlineData(ComparisonType.Equal, float.PositiveInfinity, float.PositiveInfinity, 0f, true)]
    [InlineData(ComparisonType.Equal, float.NaN, float.NaN, 0f, false)]
    [InlineData(ComparisonType.NotEqual, float.NaN, 1f, 0f, true)]
    [InlineData(ComparisonType.InRange, float.NaN, 1f, 100f, false)]
    public void Float_condition_compares_by_the_difference(ComparisonType type, float a, float b, float range, bool expected)
    {
        var condition = Make<FloatValueCondition>();
        condition.targetValue = new FloatValue(a);
        condition.comparisonType = type;
        condition.comparisonValue = new FloatValue(b);
        condition.range = new FloatValue(range);
        Assert.Equal(expected, Answer(condition, new VUKContext(owner)));
    }

    /// <summary>
    /// In 32 bits, int.MaxValue minus int.MinValue wraps to -1 and would make GreaterThan false.
    /// The last rows walk along the strict limit of InRange: from int.MinValue + 1 to 0 is
    /// 2147483647, not less than the range, while from int.MinValue + 2 it is 2147483646 and
    /// passes.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, 5, 5, 0, true)]
    [InlineData(ComparisonType.InRange, 5, 5, 0, false)]
    [InlineData(ComparisonType.InRange, 5, 7, 3, true)]
    [InlineData(ComparisonType.None, 1, 2, 0, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 5, 5, 0, true)]
    // A 32-bit difference would wrap and turn these round.
    [InlineData(ComparisonType.GreaterThan, int.MaxValue, int.MinValue, 0, true)]
    [InlineData(ComparisonType.LessThan, int.MinValue, int.MaxValue, 0, true)]
    [InlineData(ComparisonType.InRange, int.MinValue, int.MaxValue, int.MaxValue, false)]
    [InlineData(ComparisonType.InRange, int.MinValue, -1, int.MaxValue, false)]
    [InlineData(ComparisonType.InRange, int.MinValue, 0, int.MaxValue, false)]
    [InlineData(ComparisonType.InRange, int.MinValue + 1, 0, int.MaxValue, false)]
    [InlineData(ComparisonType.InRange, int.MinValue + 2, 0, int.MaxValue, true)]
    public void Integer_condition_compares_in_64_bits(ComparisonType type, int a, int b, int range, bool expected)
    {
        var condition = Make<IntegerValueCondition>();
        condition.targetValue = new IntegerValue(a);
        condition.comparisonType = type;
        condition.comparisonValue = new IntegerValue(b);
        condition.range = new IntegerValue(range);
        Assert.Equal(expected, Answer(condition, new VUKContext(owner)));
    }

    [Fact]
    public void A_number_condition_reads_its_operands_afresh_and_names_what_held()
    {
        var condition = Make<IntegerValueCondition>();
        condition.targetValue = Global<IntegerValue>("score");
        condition.comparisonType = ComparisonType.GreaterThanOrEqualTo;
        condition.comparisonValue = Global<IntegerValue>("goal");
        var context = new VUKContext(owner);
        Global<IntegerValue>("goal").SetValue(context, 10);
        Global<IntegerValue>("score").SetValue(context, 9);
        var found = new List<GameObject>();
        Assert.False(Answer(condition, context, found));
        Assert.Empty(found);

        // The same condition object now answers true, since 10 reaches the goal of 10; operands
        // are read at each check, not when they are assigned.
        Global<IntegerValue>("score").SetValue(context, 10);
        Assert.True(Answer(condition, context, found));

        // A variable on a target's holder names that target.
        var bearer = new GameObject("Bearer");
        bearer.AddComponent<ValueHolder>()["hp"] = new IntegerValue(3);
        condition.targetValue = OnTargets<IntegerValue>("hp");
        condition.comparisonValue = new IntegerValue(3);
        condition.comparisonType = ComparisonType.Equal;
        var targeted = new VUKContext(owner);
        targeted.targets.Add(bearer);
        found.Clear();
        Assert.True(Answer(condition, targeted, found));
        Assert.Equal(new[] { bearer }, found);

        // The owner default names the owner; a constant names nobody.
        var own = Make<FloatValueCondition>();
        Assert.Equal(VUKTargetType.Owner, own.targetValue.referenceTarget.type);
        // None passes without regard to the values, so this part tests just which objects are
        // reported.
        own.comparisonType = ComparisonType.None;
        var mine = new List<GameObject>();
        Assert.True(Answer(own, context, mine));
        Assert.Equal(new[] { owner }, mine);
        own.targetValue = new FloatValue(1f);
        mine.Clear();
        Assert.True(Answer(own, context, mine));
        Assert.Empty(mine);
    }

    /// <summary>
    /// With zeros for the missing operands the difference is 0. InRange then asks whether 0 is less
    /// than 0 and fails, while Equal holds. Validate raises nothing for targetValue or range.
    /// </summary>
    [Fact]
    public void Operands_a_scene_left_out_read_as_zero()
    {
        var condition = Make<FloatValueCondition>();
        condition.targetValue = null!;
        condition.comparisonValue = null!;
        condition.range = null!;
        condition.comparisonType = ComparisonType.InRange;
        Assert.False(Answer(condition, new VUKContext(owner)));
        condition.comparisonType = ComparisonType.Equal;
        Assert.True(Answer(condition, new VUKContext(owner)));
        Assert.DoesNotContain(condition.Validate(), r => r.name is "targetValue" or "range");
    }

    [Fact]
    public void An_unknown_comparison_warns_and_fails()
    {
        using var log = EngineLog.Capture();
        var condition = Make<IntegerValueCondition>();
        // A cast can put any number into an enum, and scene data could do likewise. Unlike None,
        // which passes, an unrecognised value still completes the check but answers false.
        condition.comparisonType = (ComparisonType)42;
        Assert.False(Answer(condition, new VUKContext(owner)));
        Assert.True(log.Contains("Invalid comparison type!"));
    }
}
