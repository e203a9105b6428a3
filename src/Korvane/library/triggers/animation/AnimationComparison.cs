namespace Korvane.VUK;

/// <summary>
/// The comparisons of an animation parameter a with a value c, on d = a − c. InRange is |d| ≤ range; None
/// never passes here (the parameter triggers give it a meaning of their own). Integers are subtracted in
/// 64 bits and floats in double precision, so no difference wraps or loses its sign.
/// </summary>
internal static class AnimationComparison
{
    public static bool Compare(ComparisonType type, long a, long c, long range) => Holds(type, a - c, Math.Abs(a - c) <= range);

    public static bool Compare(ComparisonType type, float a, float c, double range)
    {
        var d = (double)a - c;
        return Holds(type, d, Math.Abs(d) <= range);
    }

    private static bool Holds(ComparisonType type, double d, bool inRange) => type switch
    {
        ComparisonType.Equal => d == 0,
        ComparisonType.NotEqual => d != 0,
        ComparisonType.GreaterThan => d > 0,
        ComparisonType.LessThan => d < 0,
        ComparisonType.InRange => inRange,
        ComparisonType.GreaterThanOrEqualTo => d >= 0,
        ComparisonType.LessThanOrEqualTo => d <= 0,
        _ => false,
    };
}
