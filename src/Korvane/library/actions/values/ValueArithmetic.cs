using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>The arithmetic of the value-modifying actions. It never throws: every operand pair has a result.</summary>
internal static class ValueArithmetic
{
    /// <summary>Whole numbers wrap on overflow; division by zero and the one overflowing division have fixed answers.</summary>
    public static int Apply(Operator operation, int a, int b) => operation switch
    {
        Operator.Add => unchecked(a + b),
        Operator.Subtract => unchecked(a - b),
        Operator.Multiply => unchecked(a * b),
        // int.MinValue / -1 overflows the hardware division; its wrapped answer is the smallest integer.
        Operator.Divide => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b,
        Operator.Divmod => b == 0 ? a : b == -1 ? 0 : a % b,
        Operator.Floordiv => MathUtil.SaturatingToInt(Math.Floor((double)a / b)),
        Operator.Exponent => MathUtil.SaturatingToInt(Math.Truncate(Math.Pow(a, b))),
        _ => b,
    };

    /// <summary>IEEE results for division by zero; the integer-valued operations pass through a saturated 32-bit integer.</summary>
    public static float Apply(Operator operation, float a, float b) => operation switch
    {
        Operator.Add => a + b,
        Operator.Subtract => a - b,
        Operator.Multiply => a * b,
        Operator.Divide => a / b,
        Operator.Divmod => a - b * MathF.Truncate(a / b),
        Operator.Floordiv => MathUtil.SaturatingToInt(Math.Floor((double)a / b)),
        Operator.Exponent => MathUtil.SaturatingToInt(Math.Truncate(Math.Pow(a, b))),
        _ => b,
    };

    public static Vector2 Apply(Operator operation, Vector2 a, Vector2 b) =>
        new(Apply(operation, a.X, b.X), Apply(operation, a.Y, b.Y));

    public static Vector3 Apply(Operator operation, Vector3 a, Vector3 b) =>
        new(Apply(operation, a.X, b.X), Apply(operation, a.Y, b.Y), Apply(operation, a.Z, b.Z));
}
