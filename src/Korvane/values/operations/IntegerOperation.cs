using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// One step of an integer component's chain, on 32-bit integers. Add, Subtract and Multiply wrap; Divide by
/// 0 gives 0 and the smallest integer divided by -1 gives itself; Floordiv and Exponent go through double
/// precision and saturate (NaN gives 0). An operator outside the enumeration passes the number through,
/// after the modifier was read.
/// </summary>
[Serializable]
public class IntegerOperation : INumberOperation<int>
{
    public Operator op;

    /// <summary>The second operand, read anew at every use.</summary>
    public IntegerValue modifier = new();

    public int Apply(VUKContext context, int input)
    {
        var m = Modifier(context);
        return op switch
        {
            Operator.Add => unchecked(input + m),
            Operator.Subtract => unchecked(input - m),
            Operator.Multiply => unchecked(input * m),
            Operator.Divide => Divide(input, m),
            Operator.Divmod => unchecked(input - Divide(input, m) * m),
            Operator.Floordiv => MathUtil.SaturatingToInt(Math.Floor((double)input / m)),
            Operator.Exponent => MathUtil.SaturatingToInt(Math.Truncate(Math.Pow(input, m))),
            _ => input,
        };
    }

    public int Remove(VUKContext context, int input)
    {
        var m = Modifier(context);
        return op switch
        {
            Operator.Add => unchecked(input - m),
            Operator.Subtract => unchecked(input + m),
            Operator.Multiply => Divide(input, m),
            Operator.Divide or Operator.Divmod or Operator.Floordiv => unchecked(input * m),
            // The root's exponent is taken in single precision, the power in double.
            Operator.Exponent => MathUtil.SaturatingToInt(Math.Truncate(Math.Pow(input, 1f / m))),
            _ => input,
        };
    }

    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once) =>
        modifier?.Subscribe(context, callback, once);

    public static int ApplyMultiple(VUKContext context, int val, List<IntegerOperation>? operations) =>
        NumberOperations.ApplyAll(context, val, operations);

    public static int RemoveMultiple(VUKContext context, int val, List<IntegerOperation>? operations) =>
        NumberOperations.RemoveAll(context, val, operations);

    /// <summary>Truncating division that neither throws on 0 (gives 0) nor on the smallest integer by -1 (gives it back).</summary>
    private static int Divide(int input, int m) => m switch
    {
        0 => 0,
        -1 => unchecked(-input),
        _ => input / m,
    };

    private int Modifier(VUKContext context) => modifier is null ? 0 : modifier.GetValue(context);
}
