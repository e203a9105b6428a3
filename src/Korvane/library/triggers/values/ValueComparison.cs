using System.Numerics;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>The number comparisons shared by the value triggers and conditions.</summary>
internal static class ValueComparison
{
    public const string InvalidComparison = "Invalid comparison type!";

    /// <summary>
    /// Compares by the sign of a − b. Doubles keep every float and 32-bit integer exact, so neither a large
    /// difference nor a near one is lost; a NaN fails every test but NotEqual. <paramref name="range"/> is only
    /// asked for by InRange, whose bound is strict.
    /// </summary>
    public static bool ByDifference(ComparisonType type, double a, double b, Func<double> range, Component owner) => type switch
    {
        ComparisonType.Equal => a == b,
        ComparisonType.NotEqual => !(a == b),
        ComparisonType.GreaterThan => a > b,
        ComparisonType.LessThan => a < b,
        ComparisonType.InRange => Math.Abs(a - b) < range(),
        ComparisonType.None => true,
        ComparisonType.GreaterThanOrEqualTo => a >= b,
        ComparisonType.LessThanOrEqualTo => a <= b,
        _ => Invalid(owner),
    };

    /// <summary>The scalar step of the vector members: InRange is inclusive and None is not a comparison here.</summary>
    public static bool Scalar(ComparisonType type, float m, float s, float range, Component owner) => type switch
    {
        ComparisonType.Equal => m == s,
        ComparisonType.NotEqual => m != s,
        ComparisonType.GreaterThan => m > s,
        ComparisonType.LessThan => m < s,
        ComparisonType.InRange => Math.Abs((double)m - s) <= range,
        _ => Invalid(owner),
    };

    /// <summary>
    /// Equal and NotEqual compare the vectors themselves (the scalar operands are not read); the other kinds
    /// form a number and compare it with the scalar.
    /// </summary>
    public static bool Vectors(VectorComparisonType type, Vector3 t, Vector3 c, ComparisonType scalarComparison,
        Func<float> scalar, Func<float> range, Component owner)
    {
        if (type is VectorComparisonType.Equal or VectorComparisonType.NotEqual)
        {
            var same = (t - c).LengthSquared() < 1e-10f;
            return type == VectorComparisonType.Equal ? same : !same;
        }
        var m = type switch
        {
            VectorComparisonType.Magnitude => t.Length(),
            VectorComparisonType.DotProduct => Vector3.Dot(t, c),
            VectorComparisonType.Distance => (c - t).Length(),
            _ => 0f,
        };
        var s = scalar();
        var r = range();
        return Scalar(scalarComparison, m, s, r, owner);
    }

    private static bool Invalid(Component owner)
    {
        EngineLog.Warning(InvalidComparison, owner.GameObject);
        return false;
    }

    /// <summary>Adds what the operand's reference resolves to, unless it is a constant.</summary>
    public static void AddReferenceTargets(VUKTarget? reference, VUKContext context, List<GameObject>? newTargets)
    {
        if (newTargets is null || reference is null || reference.type == VUKTargetType.None) return;
        newTargets.AddRange(reference.GetTargets(context));
    }

    /// <summary>Unsubscribes every subscription that was made, in order, and empties the list.</summary>
    public static void UnsubscribeAll(List<EventSubscription?>? subscriptions)
    {
        if (subscriptions is null) return;
        foreach (var subscription in subscriptions) subscription?.Unsubscribe();
        subscriptions.Clear();
    }

    /// <summary>Whether the operand is an authored constant (no reference).</summary>
    public static bool IsConstant(Korvane.VUK.Values.VUKValueBase? value) =>
        value is not null && (value.referenceTarget?.type ?? VUKTargetType.None) == VUKTargetType.None;
}
