/*
 * Pins down what AnimationCurve and Gradient return between, at and outside their keys. Each test
 * builds its own objects and shares no state, so the order of the tests does not matter.
 * Interpolated values are compared to four decimals, while values taken straight from a key are
 * mostly compared exactly.
 */
namespace Korvane.Engine.Tests.Maths;

public sealed class CurveAndGradientTests
{
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void ALinearCurveInterpolatesAndHoldsItsEnds(float t, float expected)
    {
        // Times outside 0 to 1 hold the nearer end, and NaN gives the first key's value.
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(t), 4);
    }

    [Fact]
    public void EaseInOutStartsAndEndsSlowly()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(1f), 4);
        // A straight line would give 0.1 here and 0.9 at 1.8, so both strict comparisons fail for
        // a curve that does not ease.
        Assert.True(curve.Evaluate(0.2f) < 0.1f);
        Assert.True(curve.Evaluate(1.8f) > 0.9f);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.ClampForever, 5f, 1f)]
    [InlineData(WrapMode.Once, -5f, 0f)]
    public void WrapModesDecideOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Both sides are set because the cases fall before and after the keys. With PingPong 1.25
        // folds back to 2 - 1.25 = 0.75, while Loop carries -0.25 round to 0.75.
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void KeysAreKeptInTimeOrderAndDuplicateTimesAreRefused()
    {
        var curve = new AnimationCurve { Keys = new[] { new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f) } };
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        // AddKey returns the new key's index, or -1 when a key already has that time.
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(3, curve.AddKey(3f, 30f));
        // The key moved from time 3 to 0.5 is sorted in again at index 1, so the keys that were at
        // 1 and 2 shift up and indices held from before go stale.
        Assert.Equal(1, curve.MoveKey(3, new Keyframe(0.5f, 5f)));
        Assert.Equal(new[] { 0f, 0.5f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-10f));
    }

    [Fact]
    public void TangentsShapeTheSegmentAndAnInfiniteTangentMakesAStep()
    {
        // The third argument shapes the segment before the key and the fourth the segment after
        // it.
        var flat = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f, 3f, 0f));
        Assert.True(steep.Evaluate(0.2f) > flat.Evaluate(0.2f));
        var step = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(2f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void AGradientBlendsColourAndAlphaKeysSeparately()
    {
        var g = new Gradient();
        // With no keys set the gradient is opaque white.
        Assert.Equal(Color.White, g.Evaluate(0.3f));
        g.SetKeys(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0f, mid.G, 4);
        Assert.Equal(0.5f, mid.B, 4);
        Assert.Equal(0.5f, mid.A, 4);
        Assert.Equal(Color.Red, g.Evaluate(-1f));
        // Past the end both key lists hold their last value, so the blue comes with alpha 0.
        Assert.Equal(new Color(0f, 0f, 1f, 0f), g.Evaluate(9f));
        Assert.Equal(Color.Red, g.Evaluate(float.NaN));
    }

    [Fact]
    public void AFixedGradientTakesTheNextKeysValueWithoutBlending()
    {
        var g = new Gradient { Mode = GradientMode.Fixed };
        // The keys are given out of order on purpose: sorted they are red, green, blue, so 0.3
        // takes green at 0.5 and 0.51 is already past it and takes blue.
        g.SetKeys(
            new[] { new GradientColorKey(Color.Green, 0.5f), new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            Array.Empty<GradientAlphaKey>());
        Assert.Equal(Color.Green, g.Evaluate(0.3f));
        Assert.Equal(Color.Blue, g.Evaluate(0.51f));
        // Without alpha keys the colour stays fully opaque.
        Assert.Equal(1f, g.Evaluate(0.7f).A);
    }
}
