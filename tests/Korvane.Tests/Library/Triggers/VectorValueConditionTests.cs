/*
 * Checks Vector3ValueCondition on its own: a condition is built in code with literal values, asked
 * once, and its result compared with the expected one. Equal and NotEqual compare the two vectors
 * directly, while the other types reduce them to one number that scalarComparison tests against
 * scalar and range. The second test covers scalar comparisons that the condition rejects with a
 * warning.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>The vector comparison the vector trigger and condition share.</summary>
public sealed class VectorValueConditionTests
{
    public VectorValueConditionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// (3,4,0) has magnitude 5 whatever the comparison vector holds; the dot product is 4 + 10 + 18
    /// = 32, above 31; the distance is √(9 + 16) = 5. That 5 misses 6 ± 0.5 but meets 6 ± 1, so the
    /// range bound is inclusive. A difference of 0.000001 counts as equal, 0.001 does not. The
    /// undefined type 9 passes against 0, although the magnitude, dot product and distance of its
    /// vectors are all nonzero.
    /// </summary>
    [Theory]
    [InlineData(VectorComparisonType.Equal, 1f, 2f, 3f, 1.000001f, 2f, 3f, ComparisonType.None, 0f, 0f, true)]
    [InlineData(VectorComparisonType.NotEqual, 1f, 2f, 3f, 1.000001f, 2f, 3f, ComparisonType.None, 0f, 0f, false)]
    [InlineData(VectorComparisonType.Equal, 1f, 2f, 3f, 1.001f, 2f, 3f, ComparisonType.None, 0f, 0f, false)]
    [InlineData(VectorComparisonType.Magnitude, 3f, 4f, 0f, 100f, 100f, 100f, ComparisonType.Equal, 5f, 0f, true)]
    [InlineData(VectorComparisonType.DotProduct, 1f, 2f, 3f, 4f, 5f, 6f, ComparisonType.GreaterThan, 31f, 0f, true)]
    [InlineData(VectorComparisonType.Distance, 1f, 1f, 1f, 4f, 5f, 1f, ComparisonType.InRange, 5f, 0f, true)]
    [InlineData(VectorComparisonType.Distance, 1f, 1f, 1f, 4f, 5f, 1f, ComparisonType.InRange, 6f, 0.5f, false)]
    [InlineData(VectorComparisonType.Distance, 1f, 1f, 1f, 4f, 5f, 1f, ComparisonType.InRange, 6f, 1f, true)]
    [InlineData((VectorComparisonType)9, 1f, 1f, 1f, 4f, 5f, 1f, ComparisonType.Equal, 0f, 0f, true)]
    public void Vectors_compare_directly_or_through_a_number(VectorComparisonType type, float tx, float ty, float tz,
        float cx, float cy, float cz, ComparisonType scalarComparison, float scalar, float range, bool expected)
    {
        var condition = Tree.Add<Vector3ValueCondition>(new GameObject("Owner"), "v");
        condition.targetValue = new Vector3Value(new Vector3(tx, ty, tz));
        condition.comparisonValue = new Vector3Value(new Vector3(cx, cy, cz));
        condition.comparisonType = type;
        condition.scalarComparison = scalarComparison;
        condition.scalar = new FloatValue(scalar);
        condition.range = new FloatValue(range);
        var found = new List<GameObject>();
        Assert.Equal(expected, condition.Check(new VUKContext(condition.GameObject), found).result);
        // The condition adds no objects to the list it is handed, even when it passes.
        Assert.Empty(found);
    }

    [Theory]
    [InlineData(ComparisonType.None)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo)]
    [InlineData(ComparisonType.LessThanOrEqualTo)]
    public void Scalar_comparisons_beyond_the_range_test_warn_and_fail(ComparisonType scalarComparison)
    {
        using var log = EngineLog.Capture();
        var condition = Tree.Add<Vector3ValueCondition>(new GameObject("Owner"), "v");
        condition.targetValue = new Vector3Value(Vector3.One);
        condition.comparisonType = VectorComparisonType.Magnitude;
        condition.scalarComparison = scalarComparison;
        // An unsupported comparison gives an ordinary false result and a log entry, not an
        // exception.
        Assert.Equal(false, condition.Check(new VUKContext(condition.GameObject), new List<GameObject>()).result);
        Assert.True(log.Contains("Invalid comparison type!"));
    }
}
