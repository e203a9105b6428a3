/*
 * Checks three computed vectors: a point a set distance short of a destination, a vector composed
 * from three numbers and a scale, and a random vector with an offset and a minimum. Components are
 * mostly made directly, given their inputs and read through GetValue, which works from the inputs
 * at the time of the call. Writes differ: the composed vector passes them on to its parts, while
 * the other two keep their computed result.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Values.Computed;

public sealed class ComputedVectorTests
{
    /// <summary>
    /// Names no object, which is enough while inputs are plain values, pure offsets or globals. The
    /// test that follows real objects makes its own context.
    /// </summary>
    private readonly VUKContext context = new();

    public ComputedVectorTests() => EngineLoop.Reset();

    /// <summary>A position that is its offset alone.</summary>
    private static VUKTargetPosition At(float x, float y, float z) =>
        new(VUKTargetType.None) { useOffset = true, offset = new Vector3Value(new Vector3(x, y, z)) };

    [Theory]
    [InlineData(2f, 8f)]
    [InlineData(-2f, 12f)]
    [InlineData(0f, 10f)]
    public void TheApproachPointLiesTheDistanceShortOfTheDestination(float distance, float expectedX)
    {
        var approach = new GameObject("approach").AddComponent<ApproachPositionValue>();
        approach.origin = At(0f, 3f, 0f);
        approach.destination = At(10f, 3f, 0f);
        approach.distance = new FloatValue(distance);
        // The line runs along x from 0 to 10, so a distance of 2 gives 10 - 2 = 8. A negative
        // distance goes past the destination, 10 + 2 = 12, and zero lands on it.
        Assert.Equal(new Vector3(expectedX, 3f, 0f), approach.GetValue(context));
    }

    [Fact]
    public void ApproachingFromTheDestinationItselfGivesTheDestination()
    {
        var approach = new GameObject("approach").AddComponent<ApproachPositionValue>();
        approach.origin = At(1f, 2f, 3f);
        approach.destination = At(1f, 2f, 3f);
        approach.distance = new FloatValue(5f);
        // With no gap there is no direction to step back along, so the distance of 5 must be
        // ignored and the result must not turn into NaN.
        Assert.Equal(new Vector3(1f, 2f, 3f), approach.GetValue(context));

        approach.origin = At(1f, 2f, 3f + 1e-30f); // a gap that single precision cannot measure
        Assert.Equal(new Vector3(1f, 2f, 3f), approach.GetValue(context));
    }

    [Fact]
    public void ApproachFollowsTheObjectsItTargets()
    {
        var start = new GameObject("Start");
        var goal = new GameObject("Goal");
        goal.Transform.Position = new Vector3(0f, 0f, 4f);
        var approach = start.AddComponent<ApproachPositionValue>();
        approach.destination = new VUKTargetPosition(VUKTargetType.Named, "Goal");
        approach.distance = new FloatValue(1f);
        // No origin is set, so the approach starts from the context's object, Start at zero. Goal
        // lies at z = 4, and 4 - 1 = 3.
        Assert.Equal(new Vector3(0f, 0f, 3f), approach.GetValue(new VUKContext(start)));
    }

    [Fact]
    public void AWriteToTheApproachPointIsRefusedWithAWarning()
    {
        using var log = EngineLog.Capture();
        var approach = new GameObject("approach").AddComponent<ApproachPositionValue>();
        approach.SetValue(context, Vector3.One);
        var warning = Assert.Single(log.Warnings);
        // The warning has to carry the object as well as the text, so that a reader of the log can
        // tell which component refused the write.
        Assert.Equal(("Can't set ApproachPositionValue.", approach.GameObject), (warning.Message, warning.Context));
    }

    [Fact]
    public void AComposedVectorIsItsPartsTimesTheScaleAndAWriteDividesBack()
    {
        var (holder, composed) = Computed.Holder<ComposedVectorValueComponent>("aim");
        // The x part refers to this global by name, so it must exist before the vector is read:
        // (1, 2, 3) times 2 gives (2, 4, 6).
        ValueHolder.Globals["ax"] = new FloatValue(1f);
        composed.x = new FloatValue(VUKTargetType.Global) { referenceName = "ax" };
        composed.y = new FloatValue(2f);
        composed.z = new FloatValue(3f);
        composed.scale = new FloatValue(2f);
        var heard = Computed.Listen(holder, "aim", "ValueChanged");
        var global = new List<object?>();
        VUKEventManager.SubscribeGlobal("ax", e => global.Add(e.data));
        Assert.Equal(new Vector3(2f, 4f, 6f), composed.GetValue(context));

        composed.SetValue(context, new Vector3(10f, -4f, 1f));

        // Each part receives its axis divided by the scale: 10 / 2, -4 / 2 and 1 / 2. The x part
        // is read through GetValue because its number lives in the global, while y and z hold
        // their own.
        Assert.Equal((5f, -2f, 0.5f), (composed.x.GetValue(context), composed.y.value, composed.z.value));
        Assert.Equal(new object?[] { 5f }, global); // the part's own write announces
        Assert.Empty(heard); // the component announces nothing itself
    }

    [Fact]
    public void AComposedVectorOfScaleZeroReadsZeroAndWritesInfinitiesOrNaN()
    {
        var composed = new GameObject("aim").AddComponent<ComposedVectorValueComponent>();
        composed.x = new FloatValue(4f);
        composed.y = new FloatValue(5f);
        // The scale is left unset and counts as 0, so the 4 and 5 vanish from the read.
        Assert.Equal(Vector3.Zero, composed.GetValue(context));

        composed.SetValue(context, new Vector3(1f, 0f, -1f));
        // Float division gives 1 / 0 = +infinity, 0 / 0 = NaN and -1 / 0 = -infinity. The tuples
        // can be compared because float.Equals treats NaN as equal to NaN, which == does not.
        Assert.Equal((float.PositiveInfinity, float.NaN, float.NegativeInfinity), (composed.x.value, composed.y.value, composed.z.value));
    }

    // Offset, minimum, expected: each axis on its own, the sign kept, 0 pushed to the positive minimum.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(-0.5f, 0.5f, 3f, 1f, 1f, 1f, -1f, 1f, 3f)]
    [InlineData(-0.5f, 0.5f, 0f, 0f, -2f, -1f, -0.5f, 0.5f, 0f)]
    public void ARandomVectorWithoutRangeIsItsOffsetPushedOutToTheMinimum(float ox, float oy, float oz, float mx, float my, float mz, float ex, float ey, float ez)
    {
        var random = new GameObject("r").AddComponent<RandomVector3Value>();
        random.offset = new Vector3Value(new Vector3(ox, oy, oz));
        random.minimum = new Vector3Value(new Vector3(mx, my, mz));
        // In the second row -0.5 is pushed to -1 and 0.5 to 1, while 3 already lies beyond the
        // minimum. In the third row the minimums are zero or negative, so the offset comes through
        // unchanged.
        Assert.Equal(new Vector3(ex, ey, ez), random.GetValue(context));
    }

    [Fact]
    public void EveryReadDrawsANewPointWithinTheRange()
    {
        // A fixed seed gives the same draws on each run, so the count of distinct points below
        // cannot fail by chance.
        EngineRandom.InitState(7);
        var random = new GameObject("r").AddComponent<RandomVector3Value>();
        random.range = new Vector3Value(new Vector3(2f, 0f, 4f));
        random.offset = new Vector3Value(new Vector3(10f, 1f, 0f));
        // ToList draws the 50 points once. A lazy sequence would call GetValue again for each
        // check, and the checks would look at different points.
        var reads = Enumerable.Range(0, 50).Select(_ => random.GetValue(context)).ToList();

        Assert.All(reads, v =>
        {
            // The range reaches to both sides of the offset: 10 - 2 to 10 + 2 on x and 0 ± 4 on z.
            // A range of 0 pins y to its offset of 1.
            Assert.InRange(v.X, 8f, 12f);
            Assert.Equal(1f, v.Y);
            Assert.InRange(v.Z, -4f, 4f);
        });
        Assert.True(reads.Distinct().Count() > 45);
        random.SetValue(context, Vector3.One);
        // x never falls below 8, so a read of (1, 1, 1) could come only from the write having been
        // stored.
        Assert.NotEqual(Vector3.One, random.GetValue(context));
    }
}
