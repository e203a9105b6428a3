namespace Korvane.VUK;

/// <summary>
/// The comparisons of particle counts and playback times: InRange is strict, None never passes. Counts
/// compare in 64 bits so that no difference of two 32-bit numbers wraps.
/// </summary>
internal static class ParticleComparison
{
    public static bool Compare(ComparisonType type, long v, long r, long range) => type switch
    {
        ComparisonType.Equal => v == r,
        ComparisonType.NotEqual => v != r,
        ComparisonType.GreaterThan => v > r,
        ComparisonType.LessThan => v < r,
        ComparisonType.InRange => Math.Abs(v - r) < range,
        ComparisonType.GreaterThanOrEqualTo => v >= r,
        ComparisonType.LessThanOrEqualTo => v <= r,
        _ => false,
    };

    public static bool Compare(ComparisonType type, float v, float r, float range) => type switch
    {
        ComparisonType.Equal => v == r,
        ComparisonType.NotEqual => v != r,
        ComparisonType.GreaterThan => v > r,
        ComparisonType.LessThan => v < r,
        ComparisonType.InRange => MathF.Abs(v - r) < range,
        ComparisonType.GreaterThanOrEqualTo => v >= r,
        ComparisonType.LessThanOrEqualTo => v <= r,
        _ => false,
    };
}
