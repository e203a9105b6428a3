/*
 * Tests FilterListValueAction, which runs its conditions on each element of the global list
 * "letters" and writes the elements that meet the requirement to the global "kept". Filter builds
 * the action with its conditions on child objects, and Kept reads the outcome. Conditions may
 * answer at once or through a Deferred; in the second case the filter stays running and writes
 * only after the answers are in. The later tests hold back those answers to check what happens on
 * a change, a stop or a failure in between.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Lists.ListActionFixture;

namespace Korvane.Tests.Lists;

public sealed class FilterListValueActionTests : IDisposable
{
    private readonly VUKContext context = new();
    private readonly List<string> source = new() { "a", "b", "c" };

    public FilterListValueActionTests()
    {
        EngineLoop.Reset();
        // The global holds the very list in source, so tests change the filter's input by changing
        // source.
        ValueHolder.Globals["letters"] = new StringListValue { value = source };
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// The conditions passed in are only templates: their settings are copied to new components on
    /// child objects, where the filter finds them. A test that needs the live condition, for
    /// instance to call Decide, must fetch it with GetComponentInChildren.
    /// </summary>
    private FilterListValueAction Filter(EvaluationRequirement requirement, params AcceptValue[] conditions)
    {
        var filter = Action<FilterListValueAction>();
        filter.sourceList = GlobalRef("letters");
        filter.targetList = GlobalRef("kept");
        filter.evaluationRequirement = requirement;
        foreach (var condition in conditions)
        {
            var child = new GameObject("condition");
            child.Transform.SetParent(filter.Transform, false);
            var made = child.AddComponent<AcceptValue>();
            foreach (var value in condition.accepted) made.accepted.Add(value);
            made.later = condition.later;
        }
        return filter;
    }

    /// <summary>
    /// Null until the filter has written, which lets a test tell "nothing written" from "an empty
    /// list written".
    /// </summary>
    private List<string>? Kept() => (List<string>?)ValueHolder.Globals["kept"]?.GetGenericValue(context);

    /// <summary>
    /// The one condition accepts only "b". With a single condition Any, One and All agree, None
    /// keeps the other two elements, and the undefined requirement 9 keeps nothing.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, "b")]
    [InlineData(EvaluationRequirement.None, "a c")]
    [InlineData(EvaluationRequirement.One, "b")]
    [InlineData(EvaluationRequirement.All, "b")]
    [InlineData((EvaluationRequirement)9, "")]
    public void ElementsStayByHowManyConditionsPass(EvaluationRequirement requirement, string expected)
    {
        var condition = new AcceptValue();
        condition.accepted.Add("b");
        var filter = Filter(requirement, condition);

        var run = filter.Run(context);

        Assert.True(run.called);
        Assert.False(filter.IsRunning);
        Assert.Equal(expected, string.Join(" ", Kept()!));
        Assert.IsType<List<string>>(Kept());
        // The result goes to a new list, so the source keeps all three elements.
        Assert.Equal(new[] { "a", "b", "c" }, source);
    }

    /// <summary>
    /// With zero conditions zero pass: that satisfies None, and All holds vacuously, while Any and
    /// One need at least one pass.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.None, "a b c")]
    [InlineData(EvaluationRequirement.All, "a b c")]
    [InlineData(EvaluationRequirement.Any, "")]
    [InlineData(EvaluationRequirement.One, "")]
    public void WithoutConditionsNoneAndAllKeepEverythingAndOneAndAnyNothing(EvaluationRequirement requirement, string expected)
    {
        Filter(requirement).Run(context);
        Assert.Equal(expected, string.Join(" ", Kept()!));
        // Even when everything is kept, the target gets a copy and not the source list itself.
        Assert.NotSame(source, Kept());
    }

    [Fact]
    public void AnEmptySourceGivesAnEmptyListAndAMissingOneWarnsAndWritesNothing()
    {
        source.Clear();
        var filter = Filter(EvaluationRequirement.None);
        filter.Run(context);
        Assert.Empty(Kept()!);
        Assert.False(filter.IsRunning);

        // The marker "old" would be replaced by any write, even of an empty list.
        ValueHolder.Globals["kept"]!.SetGenericValue(context, new List<string> { "old" });
        filter.sourceList = GlobalRef("nowhere");
        using var log = EngineLog.Capture();
        filter.Run(context);
        Assert.Equal(new[] { "old" }, Kept());
        Assert.Contains(log.Warnings, w => w.Message.Contains("nowhere"));
        Assert.False(filter.IsRunning);
    }

    [Fact]
    public void AConditionDecidingLaterSeesTheLastElementAndTheFilterRunsUntilThen()
    {
        var condition = new AcceptValue { later = true };
        condition.accepted.Add("c");
        var filter = Filter(EvaluationRequirement.Any, condition);
        var late = filter.GetComponentInChildren<AcceptValue>()!;

        var run = filter.Run(context);
        Assert.True(filter.IsRunning);
        Assert.Null(ValueHolder.Globals["kept"]);
        // Each check saw its own element when it was asked, and all three were started before any
        // was answered.
        Assert.Equal(new[] { "a", "b", "c" }, late.seen);

        // Decide reads "value" only now, when it holds the last element "c". "c" is accepted, so
        // all three answers are true and "a" and "b" are kept too.
        late.Decide();

        Assert.Equal("a b c", string.Join(" ", Kept()!));
        Assert.False(filter.IsRunning);
        Assert.True(run.called);
    }

    [Fact]
    public void AFilterStoppedEarlyStillWritesAndASourceShortenedMeanwhileIsReadByPosition()
    {
        var condition = new AcceptValue { later = true };
        condition.accepted.Add("c");
        var filter = Filter(EvaluationRequirement.Any, condition);
        var late = filter.GetComponentInChildren<AcceptValue>()!;
        var run = filter.Run(context);

        // Stop succeeds and completes the run, but the pending answers still arrive afterwards and
        // still lead to a write.
        Assert.True(filter.Stop());
        Assert.True(run.called);
        // The filter remembers positions and reads the source only when it writes. Positions 0, 1
        // and 2 passed, but only 0 and 1 still exist.
        source.RemoveAt(2);
        late.Decide();

        // Every element was taken for "c"; the third position is gone.
        Assert.Equal("a b", string.Join(" ", Kept()!));
        Assert.False(filter.IsRunning);
    }

    [Fact]
    public void AFailedCheckLeavesTheFilterRunningAndWritesNothing()
    {
        var filter = Filter(EvaluationRequirement.Any, new AcceptValue { later = true });
        var late = filter.GetComponentInChildren<AcceptValue>()!;
        filter.Run(context);
        using var log = EngineLog.Capture();

        // The second of three checks fails. It is removed from waiting so that Decide does not
        // answer the same Deferred again.
        late.waiting[1].answer.Errback(new InvalidOperationException("broken"));
        late.waiting.RemoveAt(1);
        // The other two answer false, as nothing is accepted. One failed answer is enough to keep
        // the filter from finishing.
        late.Decide();

        Assert.True(filter.IsRunning);
        Assert.Null(ValueHolder.Globals["kept"]);
        Assert.Single(log.Errors);
    }
}
