namespace Korvane.VUK;

/// <summary>Compares a with b; <c>range</c> is read only by <see cref="ComparisonType.InRange"/>.</summary>
public static class ComparisonUtilities
{
    public static bool Compare(ComparisonType type, int valueA, int valueB, int range = 0) => type switch
    {
        ComparisonType.Equal => valueA == valueB,
        ComparisonType.NotEqual => valueA != valueB,
        ComparisonType.GreaterThan => valueA > valueB,
        ComparisonType.LessThan => valueA < valueB,
        // In 64 bits: the difference of two 32-bit numbers may not fit in 32.
        ComparisonType.InRange => Math.Abs((long)valueA - valueB) <= range,
        ComparisonType.GreaterThanOrEqualTo => valueA >= valueB,
        ComparisonType.LessThanOrEqualTo => valueA <= valueB,
        _ => false,
    };

    /// <summary>Every comparison that meets a not-a-number is false, except <see cref="ComparisonType.NotEqual"/>.</summary>
    public static bool Compare(ComparisonType type, float valueA, float valueB, float range = 0f) => type switch
    {
        ComparisonType.Equal => valueA == valueB,
        ComparisonType.NotEqual => valueA != valueB,
        ComparisonType.GreaterThan => valueA > valueB,
        ComparisonType.LessThan => valueA < valueB,
        // In floats: an overflow gives an infinity, which no finite range holds, and small differences
        // round the way the operands do.
        ComparisonType.InRange => MathF.Abs(valueA - valueB) <= range,
        ComparisonType.GreaterThanOrEqualTo => valueA >= valueB,
        ComparisonType.LessThanOrEqualTo => valueA <= valueB,
        _ => false,
    };

    public static bool Compare(ComparisonType type, decimal valueA, decimal valueB, decimal range = 0m) => type switch
    {
        ComparisonType.Equal => valueA == valueB,
        ComparisonType.NotEqual => valueA != valueB,
        ComparisonType.GreaterThan => valueA > valueB,
        ComparisonType.LessThan => valueA < valueB,
        ComparisonType.InRange => WithinRange(valueA, valueB, range),
        ComparisonType.GreaterThanOrEqualTo => valueA >= valueB,
        ComparisonType.LessThanOrEqualTo => valueA <= valueB,
        _ => false,
    };

    private static bool WithinRange(decimal valueA, decimal valueB, decimal range)
    {
        // A difference too large for a decimal is larger than any range.
        if ((valueA >= 0) != (valueB >= 0) && Math.Abs(valueA) > decimal.MaxValue - Math.Abs(valueB)) return false;
        return Math.Abs(valueA - valueB) <= range;
    }
}
