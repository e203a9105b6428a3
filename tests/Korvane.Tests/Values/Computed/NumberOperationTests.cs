/*
 * Pins the arithmetic of number operations in both directions: Apply puts the modifier on a
 * number, Remove takes it off, and ApplyMultiple and RemoveMultiple do the same for a chain. Two
 * tables fix the results for integers and floats, overflow and zero operands included. The other
 * tests cover unknown operators, the order of a chain, missing modifiers and subscriptions. For
 * Divmod and Floordiv, Remove multiplies, which need not bring the first number back: 7 by 2
 * floors to 3, and 3 × 2 is 6.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

/// <summary>A local variable that counts how often it is read.</summary>
internal sealed class CountedOperand<T>(T stored) : IVUKValue<T>
{
    /// <summary>
    /// Counts GetValue calls, those made through GetGenericValue included, so a test can tell
    /// whether an operation read its modifier.
    /// </summary>
    public int reads;

    public T GetValue(VUKContext context)
    {
        reads++;
        return stored;
    }

    /// <summary>
    /// Assigns the captured constructor parameter, which serves as the object's mutable state, so
    /// the next GetValue returns the new value.
    /// </summary>
    public void SetValue(VUKContext context, T val) => stored = val;
    public void SetNameSpace(ValueHolder? ns, string? name) { }
    public object? GetGenericValue(VUKContext context) => GetValue(context);
    /// <summary>
    /// With a value type for T, a null makes this cast throw.
    /// </summary>
    public void SetGenericValue(VUKContext context, object? val) => stored = (T)val!;
    /// <summary>
    /// Null tells the caller that there is nothing to follow, as this operand announces no changes.
    /// </summary>
    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once) => null;
    public Type GetValueType() => typeof(T);
    public void MarkChanged(VUKContext context) { }
}

public sealed class NumberOperationTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so the short names for the int limits
    /// used in the rows are constants too.
    /// </summary>
    private const int Min = int.MinValue;
    private const int Max = int.MaxValue;

    private readonly VUKContext context = new();

    public NumberOperationTests() => EngineLoop.Reset();

    private static IntegerOperation Integer(Operator op, int m) => new() { op = op, modifier = new IntegerValue(m) };

    private static FloatOperation Float(Operator op, float m) => new() { op = op, modifier = new FloatValue(m) };

    // Each operator both ways, with the operands that break naive integer arithmetic.
    [Theory]
    [InlineData(Operator.Add, 7, 3, 10, 4)]
    [InlineData(Operator.Add, Max, 1, Min, Max - 1)]
    [InlineData(Operator.Add, Min, -1, Max, Min + 1)]
    [InlineData(Operator.Subtract, 7, 3, 4, 10)]
    [InlineData(Operator.Subtract, Min, 1, Max, Min + 1)]
    [InlineData(Operator.Multiply, 7, 3, 21, 2)]
    [InlineData(Operator.Multiply, Max, 2, -2, Max / 2)]
    [InlineData(Operator.Multiply, 7, 0, 0, 0)]
    [InlineData(Operator.Multiply, Min, -1, Min, Min)]
    [InlineData(Operator.Divide, 7, 2, 3, 14)]
    [InlineData(Operator.Divide, -7, 2, -3, -14)]
    [InlineData(Operator.Divide, 7, 0, 0, 0)]
    [InlineData(Operator.Divide, Min, -1, Min, Min)]
    [InlineData(Operator.Divide, Max, -1, -Max, Min + 1)]
    [InlineData(Operator.Divmod, 7, 3, 1, 21)]
    [InlineData(Operator.Divmod, -7, 3, -1, -21)]
    [InlineData(Operator.Divmod, 7, -3, 1, -21)]
    [InlineData(Operator.Divmod, 7, 0, 7, 0)]
    [InlineData(Operator.Divmod, Min, -1, 0, Min)]
    [InlineData(Operator.Divmod, Min, 0, Min, 0)]
    [InlineData(Operator.Floordiv, 7, 2, 3, 14)]
    [InlineData(Operator.Floordiv, -7, 2, -4, -14)]
    [InlineData(Operator.Floordiv, 7, 0, Max, 0)]
    [InlineData(Operator.Floordiv, -7, 0, Min, 0)]
    [InlineData(Operator.Floordiv, 0, 0, 0, 0)]
    [InlineData(Operator.Floordiv, Min, -1, Max, Min)]
    [InlineData(Operator.Exponent, 2, 30, 1 << 30, 1)]
    [InlineData(Operator.Exponent, 2, 31, Max, 1)]
    [InlineData(Operator.Exponent, 2, 32, Max, 1)]
    [InlineData(Operator.Exponent, -2, 31, Min, 0)]
    [InlineData(Operator.Exponent, 2, -1, 0, 0)]
    [InlineData(Operator.Exponent, 9, 2, 81, 3)]
    [InlineData(Operator.Exponent, 0, 0, 1, 0)]
    [InlineData(Operator.Exponent, -8, 0, 1, Max)]
    [InlineData(Operator.Exponent, Max, Max, Max, 1)]
    public void AnIntegerOperationAppliesAndRemovesByItsOperator(Operator op, int input, int m, int applied, int removed)
    {
        // Add, Subtract and Multiply wrap round at the int limits, while Floordiv and Exponent are
        // held at them: Min by -1 stays Min under Divide but gives Max under Floordiv. A zero
        // divisor does not throw: Divide gives 0, Divmod gives back the input, and Floordiv goes
        // to the limit with the input's sign, or to 0 for 0. Divide cuts towards zero and Floordiv
        // rounds down, so -7 by 2 gives -3 and -4.
        var operation = Integer(op, m);
        // Remove gets the same input as Apply, not its result, so the two columns stand apart: 7
        // and 3 under Add give 10 and 4. Removing an exponent takes the root: 9 with 2 gives 3,
        // and 2 with 30 gives about 1.02, cut to 1.
        Assert.Equal((applied, removed), (operation.Apply(context, input), operation.Remove(context, input)));
    }

    [Theory]
    [InlineData(Operator.Add, 7f, 3f, 10f, 4f)]
    [InlineData(Operator.Subtract, 7f, 3f, 4f, 10f)]
    [InlineData(Operator.Multiply, 7f, 2f, 14f, 3.5f)]
    [InlineData(Operator.Multiply, 7f, 0f, 0f, float.PositiveInfinity)]
    [InlineData(Operator.Multiply, -7f, 0f, -0f, float.NegativeInfinity)]
    [InlineData(Operator.Divide, 7f, 2f, 3.5f, 14f)]
    [InlineData(Operator.Divide, 7f, 0f, float.PositiveInfinity, 0f)]
    [InlineData(Operator.Divide, 0f, 0f, float.NaN, 0f)]
    [InlineData(Operator.Divmod, 7.5f, 2f, 1.5f, 15f)]
    [InlineData(Operator.Divmod, -7.5f, 2f, -1.5f, -15f)]
    [InlineData(Operator.Divmod, 7f, 0f, float.NaN, 0f)]
    [InlineData(Operator.Floordiv, 7f, 2f, 3f, 14f)]
    [InlineData(Operator.Floordiv, -7f, 2f, -4f, -14f)]
    [InlineData(Operator.Floordiv, -7f, 0f, float.NegativeInfinity, -0f)]
    [InlineData(Operator.Exponent, 2f, 10f, 1024f, 1.0717734f)]
    [InlineData(Operator.Exponent, 9f, 0.5f, 3f, 81f)]
    [InlineData(Operator.Exponent, 9f, 0f, 1f, float.PositiveInfinity)]
    [InlineData(Operator.Exponent, -8f, -1f, -0.125f, -0.125f)]
    [InlineData(Operator.Add, float.MaxValue, float.MaxValue, float.PositiveInfinity, 0f)]
    [InlineData(Operator.Multiply, float.MinValue, -1f, float.MaxValue, float.MaxValue)]
    public void AFloatOperationAppliesAndRemovesInSinglePrecision(Operator op, float input, float m, float applied, float removed)
    {
        var operation = Float(op, m);
        // Floats have none of the integer table's special cases: 7 divided by 0 is infinity, 7
        // Divmod 0 is NaN, and a sum past float.MaxValue is infinity. Results must match without a
        // tolerance. The NaN rows can pass because tuples compare with float.Equals, for which NaN
        // equals NaN, and not with ==.
        Assert.Equal((applied, removed), (operation.Apply(context, input), operation.Remove(context, input)));
    }

    [Fact]
    public void AnOperatorOutsideTheEnumerationPassesTheNumberThroughButStillReadsTheModifier()
    {
        var integerOperand = new CountedOperand<int>(5);
        var floatOperand = new CountedOperand<float>(5f);
        // The modifiers below are Local references, which find these operands in the scope by
        // their referenceName.
        context.scope["i"] = integerOperand;
        context.scope["f"] = floatOperand;
        var integer = new IntegerOperation { op = (Operator)99, modifier = new IntegerValue(VUKTargetType.Local) { referenceName = "i" } };
        var number = new FloatOperation { op = (Operator)(-1), modifier = new FloatValue(VUKTargetType.Local) { referenceName = "f" } };

        Assert.Equal((Min, Min), (integer.Apply(context, Min), integer.Remove(context, Min)));
        Assert.Equal((2.5f, 2.5f), (number.Apply(context, 2.5f), number.Remove(context, 2.5f)));
        // Two reads for an operand, one from Apply and one from Remove, although neither changes
        // the number.
        Assert.Equal((2, 2), (integerOperand.reads, floatOperand.reads));
    }

    [Fact]
    public void AChainAppliesFirstToLastAndRemovesLastToFirst()
    {
        var chain = new List<FloatOperation> { Float(Operator.Multiply, 2f), Float(Operator.Add, 1f) };
        Assert.Equal(7f, FloatOperation.ApplyMultiple(context, 3f, chain));
        // Removal starts at the end of the chain: (7 - 1) / 2 = 3. In the chain's own order it
        // would be 7 / 2 - 1 = 2.5.
        Assert.Equal(3f, FloatOperation.RemoveMultiple(context, 7f, chain));

        var integers = new List<IntegerOperation> { Integer(Operator.Multiply, 2), Integer(Operator.Add, 1) };
        Assert.Equal(7, IntegerOperation.ApplyMultiple(context, 3, integers));
        Assert.Equal(3, IntegerOperation.RemoveMultiple(context, 7, integers));
        // An empty chain gives back the number it was handed.
        Assert.Equal(3, IntegerOperation.ApplyMultiple(context, 3, new List<IntegerOperation>()));
    }

    [Fact]
    public void AnOperationThatASceneLeftEmptyAddsNothing()
    {
        Assert.Equal(4, new IntegerOperation().Apply(context, 4));
        Assert.Equal(4f, new FloatOperation().Remove(context, 4f));
        // A null modifier counts as 0 instead of throwing, and Divide by 0 gives 0, as in the
        // integer table.
        Assert.Equal(0, new IntegerOperation { op = Operator.Divide, modifier = null! }.Apply(context, 4));
    }

    [Fact]
    public void SubscribingFollowsTheModifiersVariable()
    {
        var heard = new List<object?>();
        var global = new FloatOperation { op = Operator.Add, modifier = new FloatValue(VUKTargetType.Global) { referenceName = "bonus" } };
        // A modifier that names a variable yields a subscription, a constant one yields null.
        Assert.NotNull(global.Subscribe(context, e => heard.Add(e.data), false));
        Assert.Null(Float(Operator.Add, 1f).Subscribe(context, e => heard.Add(e.data), false));

        // The event is fired by hand, with no variable stored under bonus. The callback gets the
        // event's own data, since subscribing does not run the operation.
        VUKEventManager.FireGlobalEvent(null, "bonus", 4f);
        Assert.Equal(new object?[] { 4f }, heard);
    }
}
