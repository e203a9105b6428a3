/*
 * Tests how a trigger reports its firings to a listener and to the deferred that StartListening
 * returns, and how a condition's answer is negated, failed or combined with others by a container.
 * The constructor runs anew for each test case, so host, context and the heard list start fresh.
 * AddTrigger and AddCondition put their components on children of host. Listener turns each
 * callback into one string in heard, which the trigger tests compare, while the condition tests
 * read the result of the returned Deferred.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Tests.Runtime;

public sealed class TriggerAndConditionTests
{
    private readonly GameObject host;
    private readonly VUKContext context;
    private readonly List<string> heard = new();

    public TriggerAndConditionTests()
    {
        // The reset runs before the host is made, so the host is not part of what gets reset.
        EngineLoop.Reset();
        host = new GameObject("host");
        context = new VUKContext(host);
    }

    private TestTrigger AddTrigger(bool negate = false, bool fireOnce = false)
    {
        var trigger = ComponentFixtures.Child(host, "trigger").AddComponent<TestTrigger>();
        trigger.negate = negate;
        trigger.fireOnce = fireOnce;
        return trigger;
    }

    /// <summary>
    /// One string checks three things at once: a true state with one target while listening gives
    /// "True:1:True". A null list counts as -1, which keeps it apart from an empty list's 0.
    /// </summary>
    private void Listener(VUKTrigger trigger, bool state, List<GameObject>? targets) =>
        heard.Add(state + ":" + (targets?.Count ?? -1) + ":" + trigger.IsListening);

    /// <summary>
    /// Negation reaches the callback and Triggered, but the results keep the raw state. In the
    /// second row the trigger fires true, the listener hears False, and results.state is still
    /// true.
    /// </summary>
    [Theory]
    [InlineData(false, true, "True:1:True", true)]
    [InlineData(true, true, "False:1:True", false)]
    [InlineData(true, false, "True:1:True", true)]
    public void NegationChangesWhatTheListenerHearsButNotTheResult(bool negate, bool fired, string expected, bool triggered)
    {
        var trigger = AddTrigger(negate);
        var listen = trigger.StartListening(context, Listener);
        var targets = new List<GameObject> { host };
        trigger.Fire(fired, targets);
        Assert.Equal(new[] { expected }, heard);
        Assert.Equal(triggered, trigger.Triggered);

        // Stopping is what resolves the deferred, so the results can be read only after it.
        trigger.StopListening();
        var results = Assert.IsType<TriggerResults>(listen.result);
        Assert.Equal(fired, results.state);
        Assert.Same(targets, results.targets);
    }

    /// <summary>
    /// The first fire comes before any start, so a trigger that remembered it would end with state
    /// true. The last one comes after the stop and must not reach the listener.
    /// </summary>
    [Fact]
    public void FiringOutsideListeningIsIgnored()
    {
        var trigger = AddTrigger();
        trigger.Fire(true, null);
        var listen = trigger.StartListening(context, Listener);
        // A second start while already listening hands back the running deferred instead of a new
        // one.
        Assert.Same(listen, trigger.StartListening(context, (_, _, _) => heard.Add("second listener")));
        trigger.StopListening();
        trigger.Fire(true, null);
        Assert.Empty(heard);
        Assert.False(((TriggerResults)listen.result!).state);
    }

    /// <summary>
    /// The second round stops without a firing, so a state carried over from the first would show
    /// up as true.
    /// </summary>
    [Fact]
    public void RestartingClearsTheLastState()
    {
        var trigger = AddTrigger();
        trigger.StartListening(context, Listener);
        trigger.Fire(true, null);
        trigger.StopListening();
        var again = trigger.StartListening(context, Listener);
        trigger.StopListening();
        Assert.False(((TriggerResults)again.result!).state);
    }

    /// <summary>
    /// Listener records IsListening from inside the callback, so True in the string means that the
    /// stop had not happened yet. The second fire then finds the trigger stopped and adds nothing;
    /// the -1 stands for the null targets.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFireOnceTriggerStopsRightAfterItsCallbackEvenWhenItThrows(bool callbackThrows)
    {
        var trigger = AddTrigger(fireOnce: true);
        using var capture = EngineLog.Capture();
        var listen = trigger.StartListening(context, (t, s, targets) =>
        {
            Listener(t, s, targets);
            if (callbackThrows) throw new InvalidOperationException("listener broke");
        });
        trigger.Fire(true, null);
        trigger.Fire(false, null);
        Assert.Equal(new[] { "True:-1:True" }, heard); // the callback ran before the stop
        Assert.False(trigger.IsListening);
        Assert.True(((TriggerResults)listen.result!).state);
        // A listener's exception does not leave Fire: it is logged as one error, and the deferred
        // still resolves with state true.
        Assert.Equal(callbackThrows ? 1 : 0, capture.Errors.Count());
    }

    [Fact]
    public void DisablingStopsListening()
    {
        var trigger = AddTrigger();
        var listen = trigger.StartListening(context, Listener);
        trigger.GameObject.SetActive(false);
        Assert.False(trigger.IsListening);
        // The deferred is resolved by the disabling, not left pending.
        Assert.True(listen.called);
    }

    /// <summary>
    /// The answer is typed as object so that a case can pass null. Unlike the trigger's plain bool,
    /// a condition's negate is a holder that is set through its value.
    /// </summary>
    private FixedCondition AddCondition(string name, object? answer, bool negate = false)
    {
        var condition = ComponentFixtures.Child(host, name).AddComponent<FixedCondition>();
        condition.Answer = answer;
        condition.negate.value = negate;
        return condition;
    }

    /// <summary>
    /// The answer becomes a boolean first and is inverted afterwards: null turns into false, and
    /// negate makes that true.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(null, true, true)] // an answer that is no boolean counts as false
    public void ACheckIsInvertedByNegate(bool? answer, bool negate, bool expected)
    {
        var condition = AddCondition("condition", answer, negate);
        var targets = new List<GameObject>();
        Assert.Equal(expected, condition.Check(context, targets).result);
        Assert.Equal(new[] { condition.GameObject }, targets);
    }

    /// <summary>
    /// The check returns while its Deferred is still open, and negate is set only then. True comes
    /// out as false because negate is read in the callback, not at the time of the check.
    /// </summary>
    [Fact]
    public void NegateIsReadWhenTheAnswerArrives()
    {
        var late = new Deferred();
        var condition = ComponentFixtures.Child(host, "late").AddComponent<LateCondition>();
        condition.Answer = late;
        var answer = condition.Check(context, new List<GameObject>());
        condition.negate.value = true;
        late.Callback(true);
        Assert.Equal(false, answer.result);
        Assert.Same(late, answer); // the very Deferred that DoCheck gave
    }

    /// <summary>
    /// Both a given error and a thrown one become the result of the returned Deferred, so Check
    /// itself does not throw. The capture opens after the first check, so the one logged error
    /// belongs to the throwing condition.
    /// </summary>
    [Fact]
    public void AFailingOrThrowingCheckAnswersAFailedDeferred()
    {
        var error = new InvalidOperationException("no answer");
        var failing = AddCondition("failing", true);
        failing.FailWith = error;
        Assert.Same(error, failing.Check(context, new List<GameObject>()).result);

        var throwing = AddCondition("throwing", true);
        throwing.Throw = true;
        using var capture = EngineLog.Capture();
        var answer = throwing.Check(context, new List<GameObject>());
        Assert.Equal("check broke", Assert.IsType<InvalidOperationException>(answer.result).Message);
        Assert.Single(capture.Errors);
    }

    /// <summary>
    /// Each row holds the requirement, the answers and the expected result. One means exactly one,
    /// so two true answers out of three fail it. An empty list passes for None, One and Any alike,
    /// although a plain count of zero would fail the last two.
    /// </summary>
    public static TheoryData<EvaluationRequirement, bool[], bool> Requirements => new()
    {
        { EvaluationRequirement.All, new[] { true, false, true }, false },
        { EvaluationRequirement.All, new[] { true, true, true }, true },
        { EvaluationRequirement.Any, new[] { true, false, true }, true },
        { EvaluationRequirement.Any, new[] { false, false }, false },
        { EvaluationRequirement.One, new[] { false, true, false }, true },
        { EvaluationRequirement.One, new[] { true, false, true }, false },
        { EvaluationRequirement.None, new[] { false, false }, true },
        { EvaluationRequirement.None, new[] { false, true }, false },
        { EvaluationRequirement.None, new bool[0], true },
        { EvaluationRequirement.One, new bool[0], true },
        { EvaluationRequirement.Any, new bool[0], true },
    };

    [Theory]
    [MemberData(nameof(Requirements))]
    public void CheckConditionsCountsTheAnswers(EvaluationRequirement requirement, bool[] answers, bool expected)
    {
        var container = host.AddComponent<PlainContainer>();
        // ToList creates the children once, here; enumerating the query again would add more of
        // them.
        var conditions = answers.Select((a, i) => (VUKCondition)AddCondition("c" + i, a)).ToList();
        var targets = new List<GameObject>();
        var answer = container.CheckConditions(conditions, context, targets, requirement);
        Assert.Equal(expected, answer.result);
        Assert.Equal(answers.Length, targets.Count); // every condition shares the caller's list
    }

    /// <summary>
    /// Both conditions fail, with different errors, and the one that comes out is that of the first
    /// condition in the list.
    /// </summary>
    [Fact]
    public void CheckConditionsFailsWithTheFirstFailedCondition()
    {
        var container = host.AddComponent<PlainContainer>();
        var first = AddCondition("first", true);
        var second = AddCondition("second", true);
        var firstError = new InvalidOperationException("first");
        first.FailWith = firstError;
        second.FailWith = new InvalidOperationException("second");
        var answer = container.CheckConditions(new List<VUKCondition> { first, second }, context, new List<GameObject>(), EvaluationRequirement.Any);
        Assert.Same(firstError, answer.result);
    }
}

/// <summary>
/// Hands back the Deferred that the test placed in Answer, so the test decides when the check is
/// answered. Answer has to be set before the check, or DoCheck returns null.
/// </summary>
internal sealed class LateCondition : VUKCondition
{
    public Deferred? Answer;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) => Answer!;
}
