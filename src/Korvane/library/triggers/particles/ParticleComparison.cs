using System.Numerics;

namespace Korvane.VUK;

/// <summary>
/// The comparisons of particle counts and playback times: InRange is strict, None never passes. Counts are
/// compared as 64-bit numbers so that no difference of two 32-bit numbers wraps.
/// </summary>
internal static class ParticleComparison
{
    public static bool Compare<T>(ComparisonType type, T v, T r, T range) where T : INumber<T> => type switch
    {
        ComparisonType.Equal => v == r,
        ComparisonType.NotEqual => v != r,
        ComparisonType.GreaterThan => v > r,
        ComparisonType.LessThan => v < r,
        ComparisonType.InRange => T.Abs(v - r) < range,
        ComparisonType.GreaterThanOrEqualTo => v >= r,
        ComparisonType.LessThanOrEqualTo => v <= r,
        _ => false,
    };
}
