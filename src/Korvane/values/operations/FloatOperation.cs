using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// One step of a float component's chain: the number combined with <see cref="modifier"/> by <see cref="op"/>,
/// in single precision. Nothing fails: a division by 0 gives an infinity or NaN, and an operator outside
/// the enumeration passes the number through (the modifier is still read, as for every operator).
/// </summary>
[Serializable]
public class FloatOperation : INumberOperation<float>
{
    public Operator op;

    /// <summary>The second operand, read anew at every use.</summary>
    public FloatValue modifier = new();

    public float Apply(VUKContext context, float input)
    {
        var m = Modifier(context);
        return op switch
        {
            Operator.Add => input + m,
            Operator.Subtract => input - m,
            Operator.Multiply => input * m,
            Operator.Divide => input / m,
            Operator.Divmod => input % m,
            Operator.Floordiv => MathF.Floor(input / m),
            Operator.Exponent => (float)Math.Pow(input, m),
            _ => input,
        };
    }

    public float Remove(VUKContext context, float input)
    {
        var m = Modifier(context);
        return op switch
        {
            Operator.Add => input - m,
            Operator.Subtract => input + m,
            Operator.Multiply => input / m,
            Operator.Divide or Operator.Divmod or Operator.Floordiv => input * m,
            // The root's exponent is taken in single precision, the power in double.
            Operator.Exponent => (float)Math.Pow(input, 1f / m),
            _ => input,
        };
    }

    public EventSubscription? Subscribe(VUKContext context, Action<VUKEvent> callback, bool once) =>
        modifier?.Subscribe(context, callback, once);

    public static float ApplyMultiple(VUKContext context, float val, List<FloatOperation>? operations) =>
        NumberOperations.ApplyAll(context, val, operations);

    public static float RemoveMultiple(VUKContext context, float val, List<FloatOperation>? operations) =>
        NumberOperations.RemoveAll(context, val, operations);

    private float Modifier(VUKContext context) => modifier is null ? 0f : modifier.GetValue(context);
}
