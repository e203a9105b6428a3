/*
 * Checks small runtime helpers by calling each one on tiny inputs and comparing the result with a
 * value worked out by hand. The first class covers evaluation counts, number comparison, list
 * equality, shuffling and component lookup; the second writes numbers to animator parameters and
 * looks them up by name. Both constructors reset the engine loop, and xUnit constructs the class
 * anew for each test case, so objects and random state from one case do not leak into the next.
 * The shuffle test also seeds the shared random generator itself, because its result depends on
 * the exact sequence of draws.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Extensions;

namespace Korvane.Tests.Runtime;

public sealed class SharedHelperTests
{
    public SharedHelperTests() => EngineLoop.Reset();

    /// <summary>
    /// The two numbers are how many results were true and how many there were. With a total of
    /// zero, None and All hold while Any and One do not. One means exactly one, so 1 of 3 passes
    /// and 2 of 3 fails. The cast 9 is no defined requirement and must give false instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.None, 0, 0, true)]
    [InlineData(EvaluationRequirement.All, 0, 0, true)]
    [InlineData(EvaluationRequirement.Any, 0, 0, false)]
    [InlineData(EvaluationRequirement.One, 0, 0, false)]
    [InlineData(EvaluationRequirement.One, 1, 3, true)]
    [InlineData(EvaluationRequirement.One, 2, 3, false)]
    [InlineData(EvaluationRequirement.Any, 2, 3, true)]
    [InlineData(EvaluationRequirement.All, 2, 3, false)]
    [InlineData(EvaluationRequirement.All, 3, 3, true)]
    [InlineData(EvaluationRequirement.None, 1, 3, false)]
    [InlineData((EvaluationRequirement)9, 0, 0, false)]
    public void EvaluateCountsTrueResults(EvaluationRequirement requirement, int match, int total, bool expected) =>
        Assert.Equal(expected, EvaluationUtilities.Evaluate(requirement, match, total));

    /// <summary>
    /// InRange ignores the order of the operands and includes the limit: 5 and 8 differ by 3, which
    /// passes with range 3, while 5 and 9 differ by 4 and fail. None and the undefined 42 are false
    /// even for equal numbers.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, 2, 2, 0, true)]
    [InlineData(ComparisonType.Equal, 2, 3, 0, false)]
    [InlineData(ComparisonType.NotEqual, 2, 3, 0, true)]
    [InlineData(ComparisonType.GreaterThan, 3, 2, 0, true)]
    [InlineData(ComparisonType.GreaterThan, 2, 2, 0, false)]
    [InlineData(ComparisonType.LessThan, 2, 3, 0, true)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, 2, 2, 0, true)]
    [InlineData(ComparisonType.LessThanOrEqualTo, 3, 2, 0, false)]
    [InlineData(ComparisonType.InRange, 5, 8, 3, true)]
    [InlineData(ComparisonType.InRange, 8, 5, 3, true)]
    [InlineData(ComparisonType.InRange, 5, 9, 3, false)]
    [InlineData(ComparisonType.None, 1, 1, 5, false)]
    [InlineData((ComparisonType)42, 1, 1, 5, false)]
    public void CompareAgreesForEveryNumberType(ComparisonType type, int a, int b, int range, bool expected)
    {
        Assert.Equal(expected, ComparisonUtilities.Compare(type, a, b, range));
        // The second operand stays an int and is converted implicitly, so one row of whole numbers
        // serves the int, float and decimal calls alike.
        Assert.Equal(expected, ComparisonUtilities.Compare(type, (float)a, b, (float)range));
        Assert.Equal(expected, ComparisonUtilities.Compare(type, (decimal)a, b, (decimal)range));
    }

    [Fact]
    public void CompareDoesNotOverflowAtTheExtremes()
    {
        // In wrapping 32-bit arithmetic, MaxValue - MinValue is -1, which would look as if it lay
        // within 10.
        Assert.False(ComparisonUtilities.Compare(ComparisonType.InRange, int.MaxValue, int.MinValue, 10));
        Assert.True(ComparisonUtilities.Compare(ComparisonType.InRange, int.MinValue, int.MinValue + 1, 1));
        // The true difference exceeds what a decimal can hold, and decimal subtraction throws on
        // overflow, so the comparison must answer false without letting that exception out.
        Assert.False(ComparisonUtilities.Compare(ComparisonType.InRange, decimal.MaxValue, decimal.MinValue, decimal.MaxValue));
        Assert.True(ComparisonUtilities.Compare(ComparisonType.InRange, decimal.MaxValue, decimal.MaxValue - 1, 1m));
        // Here the float difference becomes infinity, which is still greater than the largest
        // finite range.
        Assert.False(ComparisonUtilities.Compare(ComparisonType.InRange, float.MaxValue, -float.MaxValue, float.MaxValue));
    }

    // 1 - 0.1 is 0.9 in 32-bit floats; in doubles it lies just above the float 0.9 and the test would fail.
    [Fact]
    public void FloatInRangeMeasuresTheDifferenceInFloats() =>
        Assert.True(ComparisonUtilities.Compare(ComparisonType.InRange, 1f, 0.1f, 0.9f));

    /// <summary>
    /// The range of 100 is wide, so a false InRange can only come from the NaN. NaN differs even
    /// from itself, which is why the third assertion expects the same results as the first two.
    /// </summary>
    [Theory]
    [InlineData(ComparisonType.Equal, false)]
    [InlineData(ComparisonType.NotEqual, true)]
    [InlineData(ComparisonType.GreaterThan, false)]
    [InlineData(ComparisonType.LessThan, false)]
    [InlineData(ComparisonType.InRange, false)]
    [InlineData(ComparisonType.None, false)]
    [InlineData(ComparisonType.GreaterThanOrEqualTo, false)]
    [InlineData(ComparisonType.LessThanOrEqualTo, false)]
    public void NotANumberMakesEveryComparisonFalseButNotEqual(ComparisonType type, bool expected)
    {
        Assert.Equal(expected, ComparisonUtilities.Compare(type, float.NaN, 1f, 100f));
        Assert.Equal(expected, ComparisonUtilities.Compare(type, 1f, float.NaN, 100f));
        Assert.Equal(expected, ComparisonUtilities.Compare(type, float.NaN, float.NaN, 100f));
    }

    [Fact]
    public void InRangeWithANotANumberRangeIsFalse() =>
        Assert.False(ComparisonUtilities.Compare(ComparisonType.InRange, 1f, 1f, float.NaN));

    /// <summary>
    /// xUnit collects these rows through the static method before it constructs the test class, so
    /// the constructor's reset has not yet run for them and the method resets the engine before
    /// creating objects.
    /// </summary>
    public static TheoryData<string, object, object?, bool> EqualityCases()
    {
        EngineLoop.Reset();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<GameObject> { a, b };
        // Lists of game objects match when they hold the same objects in the same order, even
        // across a list and an array. Two separate lists of equal ints do not match, although two
        // separately boxed 3s do.
        return new TheoryData<string, object, object?, bool>
        {
            { "same list", list, list, true },
            { "other list, same objects", new List<GameObject> { a, b }, new List<GameObject> { a, b }, true },
            { "other order", new List<GameObject> { a, b }, new List<GameObject> { b, a }, false },
            { "other length", new List<GameObject> { a, b }, new List<GameObject> { a }, false },
            { "equal numbers in two lists", new List<int> { 1, 2 }, new List<int> { 1, 2 }, false },
            { "list and array of the same objects", new[] { a }, new List<GameObject> { a }, true },
            { "equal numbers", 3, 3, true },
            { "different numbers", 3, 4, false },
            { "number and none", 3, null, false },
            { "equal texts", "x", "x", true },
            { "list and none", list, null, false },
        };
    }

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void CheckEqualsComparesListsByTheirItems(string label, object a, object? b, bool expected)
    {
        // The label is the failure message, so a failing row can be told from the others.
        Assert.True(expected == a.CheckEquals(b), label);
    }

    /// <summary>
    /// Lengths 0 and 1 are the edge cases in which nothing is drawn or swapped.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ShuffleDrawsLengthMinusOneTimesAndSwapsTowardsTheEnd(int length)
    {
        var list = Enumerable.Range(0, length).ToList();
        EngineRandom.InitState(1234);
        list.Shuffle();

        // Replay the same draws by hand: k in [0, n), then n decreases, then swap k and n.
        EngineRandom.InitState(1234);
        var expected = Enumerable.Range(0, length).ToList();
        // For length 5 the bounds are 5, 4, 3 and 2, and the drawn index is swapped with 4, 3, 2
        // and 1 in turn. Changing the bounds or the order of draws in the shuffle breaks this
        // match for a given seed.
        for (var n = length; n > 1;)
        {
            var k = EngineRandom.Range(0, n);
            n--;
            (expected[k], expected[n]) = (expected[n], expected[k]);
        }
        Assert.Equal(expected, list);
        // Sorting must give back the starting numbers, which shows that no item was lost or
        // duplicated.
        Assert.Equal(Enumerable.Range(0, length), list.Order());

        // exactly length - 1 draws were made: the generator is where the replay left it
        var after = EngineRandom.State;
        EngineRandom.InitState(1234);
        // The bounds differ from those of the replay, so this count relies on a draw advancing the
        // generator equally whatever its range.
        for (var i = 0; i < Math.Max(length - 1, 0); i++) EngineRandom.Range(0, 2);
        Assert.Equal(after, EngineRandom.State);
    }

    private sealed class Companion : Behaviour
    {
    }

    /// <summary>
    /// The second call must return the component that the first one added, and the host must still
    /// carry just one.
    /// </summary>
    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        var go = new GameObject("host");
        var first = go.GetOrAddComponent<Companion>();
        Assert.Same(first, go.GetOrAddComponent<Companion>());
        Assert.Single(go.GetComponents<Companion>());
    }
}

public sealed class AnimatorHelperTests
{
    private readonly Animator animator;

    /// <summary>
    /// Builds a controller with one parameter of each type and a single layer whose only state is
    /// also its default, and assigns it to the animator once it is complete.
    /// </summary>
    public AnimatorHelperTests()
    {
        EngineLoop.Reset();
        var controller = new AnimatorController { Name = "params" };
        foreach (var (name, type) in new[]
                 {
                     ("speed", AnimatorControllerParameterType.Float),
                     ("count", AnimatorControllerParameterType.Int),
                     ("open", AnimatorControllerParameterType.Bool),
                     ("jump", AnimatorControllerParameterType.Trigger),
                 })
            controller.Parameters.Add(new AnimatorControllerParameter(name, type));
        var layer = new AnimatorControllerLayer("Base");
        var state = new AnimatorState("Idle", "Base");
        layer.States.Add(state);
        layer.DefaultState = state;
        controller.Layers.Add(layer);
        animator = new GameObject("actor").AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
    }

    /// <summary>
    /// The int parameter truncates towards zero (-1.7 gives -1, 2.9 gives 2), turns NaN into 0 and
    /// clamps 1e20 to int.MaxValue. The bool is true for anything but zero, NaN included.
    /// </summary>
    [Theory]
    [InlineData(-1.7f, 1f, -1, true)]
    [InlineData(2.9f, 5f, 2, true)]
    [InlineData(0f, 3f, 0, false)]
    [InlineData(float.NaN, 3f, 0, true)]
    [InlineData(1e20f, 1f, int.MaxValue, true)]
    public void SetAnimationValueFollowsTheParameterType(float data, float expectedFloatWhenData1, int expectedInt, bool expectedBool)
    {
        animator.SetAnimationValue(animator.GetParameter("count")!, data);
        animator.SetAnimationValue(animator.GetParameter("open")!, data);
        animator.SetAnimationValue(animator.GetParameter("jump")!, data);
        // The float parameter receives the second column, not data, and is read back unchanged
        // below.
        animator.SetAnimationValue(animator.GetParameter("speed")!, expectedFloatWhenData1);
        Assert.Equal(expectedInt, animator.GetInteger("count"));
        Assert.Equal(expectedBool, animator.GetBool("open"));
        Assert.True(animator.GetBool("jump")); // a trigger is set whatever the number
        Assert.Equal(expectedFloatWhenData1, animator.GetFloat("speed"));
    }

    /// <summary>
    /// Names are case-sensitive, and an empty or null name is simply not found.
    /// </summary>
    [Fact]
    public void ParametersAreFoundByExactNameAndOnlyOnActiveObjectsByHasParameter()
    {
        Assert.True(animator.HasParameter("open"));
        Assert.False(animator.HasParameter("Open"));
        Assert.False(animator.HasParameter(""));
        Assert.False(animator.HasParameter(null));
        Assert.Null(animator.GetParameter("Open"));

        // Deactivating the object makes HasParameter answer false, while GetParameter still
        // returns the parameter, so the two cannot stand in for each other.
        animator.GameObject.SetActive(false);
        Assert.False(animator.HasParameter("open"));
        Assert.Equal(AnimatorControllerParameterType.Bool, animator.GetParameter("open")!.Type);
    }
}
