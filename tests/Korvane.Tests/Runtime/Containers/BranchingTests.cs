/*
 * Tests three containers that decide on the answers of their children. ConditionalAction runs one
 * of two sets of child actions, ConditionList joins child conditions into one answer, and
 * TriggerList joins child triggers into one on/off verdict. HandCondition supplies answers at
 * once, late or as failures, so a test can drive both the immediate and the waiting path. Each
 * test class resets the engine loop and builds its tree in the constructor, and the
 * ConditionalAction tests also clear and read the static FlowJournal.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Containers;

/// <summary>A condition the test answers by hand, later or at once; it matches the objects it is given.</summary>
internal sealed class HandCondition : VUKCondition
{
    /// <summary>
    /// Null until DoCheck has run without a ready answer, so a test may use it only after starting
    /// the run or check. The test then answers through Callback or Errback.
    /// </summary>
    [NonSerializedField] public Deferred? pending;
    /// <summary>
    /// Null means that the answer comes later. A boxed false is not null, so it answers at once
    /// like true does, and an Exception turns into a failed check.
    /// </summary>
    [NonSerializedField] public object? answerAtOnce;
    [NonSerializedField] public List<GameObject> matches = new();
    /// <summary>
    /// Keeps the reference it was given, so a test can tell the caller's own context from a copy.
    /// </summary>
    [NonSerializedField] public VUKContext? checkedWith;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        checkedWith = context;
        // Matches are added before the kind of answer is looked at, so a false, failed or pending
        // check also leaves its objects in the caller's list. The count of matches in
        // ConditionListTests rests on this.
        newTargets.AddRange(matches);
        // This test has to come first: an exception is not null either, and the next line would
        // hand it on as a successful answer.
        if (answerAtOnce is Exception error) return Deferred.Fail(error);
        if (answerAtOnce is not null) return Deferred.Succeed(answerAtOnce);
        return pending = new Deferred();
    }
}

public sealed class ConditionalActionTests
{
    private readonly GameObject owner;
    private readonly ConditionalAction conditional;
    private readonly VUKContext context;
    private readonly GameObject a;
    private readonly GameObject b;
    private List<string> Journal => FlowJournal.Entries;

    public ConditionalActionTests()
    {
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        a = new GameObject("A");
        b = new GameObject("B");
        conditional = Tree.Add<ConditionalAction>(owner, "conditional");
        // runTarget exists to be told apart from the matched objects, which must replace it as the
        // targets of a branch. The "hp" entry shows whether the scope is carried over.
        context = new VUKContext(owner, new[] { new GameObject("runTarget") });
        context.scope["hp"] = new IntegerValue(3);
    }

    /// <summary>
    /// Without an argument the answer stays null, so the check is left pending for the test to
    /// resolve.
    /// </summary>
    private HandCondition Condition(object? answer = null)
    {
        var condition = Tree.Add<HandCondition>(conditional.GameObject, "condition");
        condition.answerAtOnce = answer;
        return condition;
    }

    /// <summary>
    /// A probe can belong to the else branch in two ways: through the Else flag, or through its
    /// name. "Else branch", "or else" and "else" are all used below with no flag set.
    /// </summary>
    private ProbeAction Probe(string name, VUKActionType flags = VUKActionType.None, bool continuous = false)
    {
        var probe = Tree.Add<ProbeAction>(conditional.GameObject, name);
        probe.actionTypes = flags;
        probe.continuous = continuous;
        return probe;
    }

    [Fact]
    public void A_true_answer_runs_the_actions_on_the_matched_objects_with_a_copy_of_the_scope()
    {
        var condition = Condition(true);
        condition.matches.AddRange(new[] { a, b });
        var act = Probe("act");
        var second = Probe("second");
        var otherwise = Probe("Else branch");

        var run = conditional.Run(context);

        Assert.Equal(new[] { "run act", "run second" }, Journal);
        // The condition gets the caller's own context, while the branch gets a new one with the
        // same owner and the matched objects as targets. Both actions of the branch share that one
        // new context.
        Assert.Same(context, condition.checkedWith);
        var branch = act.contexts.Single();
        Assert.Same(branch, second.contexts.Single());
        Assert.Same(owner, branch.owner);
        Assert.Equal(new[] { a, b }, branch.targets);
        Assert.NotSame(context.scope, branch.scope);
        Assert.True(branch.scope.ContainsKey("hp"));
        Assert.Empty(otherwise.contexts);

        // It ends once every action of the branch has ended, whichever way.
        act.Stop();
        Assert.True(conditional.IsRunning);
        second.Stop();
        Assert.False(conditional.IsRunning);
        Assert.True(run.called);
        Assert.Equal(true, run.result);
    }

    /// <summary>
    /// Each row marks the action in one way only, first by flag with a neutral name, then by name
    /// with no flag, so neither way can hide a failure of the other.
    /// </summary>
    [Theory]
    [InlineData(VUKActionType.Else, "other")]
    [InlineData(VUKActionType.None, "or else")]
    public void A_false_answer_runs_the_else_actions(VUKActionType flags, string name)
    {
        Condition(false);
        Probe("act");
        var otherwise = Probe(name, flags);
        conditional.Run(context);
        Assert.Equal(new[] { "run " + name }, Journal);
        Assert.True(conditional.IsRunning);
        otherwise.Stop();
        Assert.False(conditional.IsRunning);
    }

    [Fact]
    public void An_empty_branch_or_a_missing_condition_stops_at_once()
    {
        Probe("act");
        // There is no condition yet, so the run ends inside the call. It has to be over before the
        // second Run below, because a Run during a run would only return the old Deferred.
        var withoutCondition = conditional.Run(context);
        Assert.True(withoutCondition.called);
        Assert.Empty(Journal);

        Condition(false);
        var emptyElse = conditional.Run(context);
        Assert.Equal(true, emptyElse.result);
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_stop_while_the_answer_is_pending_runs_neither_branch_when_it_arrives()
    {
        var condition = Condition();
        Probe("act");
        Probe("else");
        var run = conditional.Run(context);
        Assert.True(conditional.IsRunning);
        // Asking again while the answer is pending joins the run in progress and does not start a
        // second check.
        Assert.Same(run, conditional.Run(context));

        Assert.True(conditional.Stop());
        // The condition's Deferred still fires after the Stop. The answer is true, so act would
        // start here if the conditional did not ignore answers that arrive after its end.
        condition.pending!.Callback(true);
        Assert.Empty(Journal);
        Assert.False(conditional.IsRunning);
    }

    [Fact]
    public void A_failed_check_is_logged_and_stops_instead_of_running_for_ever()
    {
        // The exception makes the check fail at once. If the conditional handled successful
        // answers only, it would wait for ever, so a failure has to end the run and reach the log,
        // with neither branch started.
        Condition(new InvalidOperationException("no answer"));
        Probe("act");
        using var log = EngineLog.Capture();
        var run = conditional.Run(context);
        Assert.True(run.called);
        Assert.False(conditional.IsRunning);
        Assert.Empty(Journal);
        Assert.True(log.Contains("no answer"));
    }

    [Fact]
    public void Stopping_stops_a_continuous_branch_once_and_answers_that_it_was_running()
    {
        Condition(true);
        Probe("act", continuous: true);
        conditional.Run(context);
        Assert.True(conditional.IsContinuous);
        Assert.True(conditional.Stop());
        // The second Stop finds no run and returns false. The single "stop act" in the journal
        // shows that the branch was not stopped again.
        Assert.False(conditional.Stop());
        Assert.Equal(new[] { "run act", "stop act" }, Journal);
    }

    [Fact]
    public void Validation_names_missing_and_extra_conditions_and_missing_actions()
    {
        // A local function, so each call validates the tree as it stands then. The conditions and
        // the action added between the calls change which messages come back.
        string Messages() => string.Join("|", conditional.Validate().Select(r => r.type + ":" + r.message));
        Assert.Contains("Error:You need at least one Condition childed to Conditional Action.", Messages());
        Assert.Contains("Warning:You have no Actions childed to this Conditional Action. Nothing will happen.", Messages());
        Condition(true);
        Condition(true);
        var idle = Probe("idle");
        idle.GameObject.SetActive(false);
        Assert.Contains("Warning:You have multiple Conditions childed to this Conditional Action. Conditional Action will only evaluate the top most Condition.", Messages());
        // An inactive child action still counts as authored.
        Assert.DoesNotContain("Nothing will happen", Messages());
    }
}

public sealed class ConditionListTests
{
    private readonly GameObject owner;
    private readonly ConditionList list;
    private readonly VUKContext context;

    public ConditionListTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        list = Tree.Add<ConditionList>(owner, "list");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Each child matches its own GameObject, so the number of matches tells how many children were
    /// asked. The name is built before the child is added, giving c0, c1, c2.
    /// </summary>
    private HandCondition Child(object? answer)
    {
        var child = Tree.Add<HandCondition>(list.GameObject, "c" + list.Transform.ChildCount);
        child.answerAtOnce = answer;
        child.matches.Add(child.GameObject);
        return child;
    }

    /// <summary>
    /// Checking called first makes a check that is still pending fail here, instead of passing its
    /// empty result on as an answer.
    /// </summary>
    private static object? Answer(Deferred d)
    {
        Assert.True(d.called);
        return d.result;
    }

    /// <summary>
    /// Each letter is one child: t holds, f does not, any other letter fails. For One, "xtf" counts
    /// 0 + 1 + 0 = 1 and is true, while "ttf" counts 2 and is false. For All, "ttx" has only 2 of
    /// 3, and for None, "fxf" counts 0 and is true.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, "ttf", true)]
    [InlineData(EvaluationRequirement.Any, "fff", false)]
    [InlineData(EvaluationRequirement.All, "ttt", true)]
    [InlineData(EvaluationRequirement.All, "ttx", false)] // a failed check counts as not holding
    [InlineData(EvaluationRequirement.One, "ttf", false)]
    [InlineData(EvaluationRequirement.One, "xtf", true)]
    [InlineData(EvaluationRequirement.None, "fxf", true)]
    [InlineData(EvaluationRequirement.None, "ftf", false)]
    public void The_requirement_counts_the_children_that_hold(EvaluationRequirement requirement, string answers, bool expected)
    {
        list.evaluationRequirement = requirement;
        foreach (var c in answers)
            Child(c switch { 't' => true, 'f' => false, _ => new InvalidOperationException("broke") });
        var matched = new List<GameObject>();
        Assert.Equal(expected, Answer(list.Check(context, matched)));
        // Every child adds its matches to the caller's one list.
        Assert.Equal(answers.Length, matched.Count);
    }

    [Fact]
    public void It_waits_for_every_child_and_never_fails()
    {
        list.evaluationRequirement = EvaluationRequirement.All;
        var late = Child(null);
        Child(true);
        var answer = list.Check(context, new List<GameObject>());
        Assert.False(answer.called);
        // The failure becomes a plain false: one of two children holds, which is not enough for
        // All. The caller gets a result and needs no error path of its own.
        late.pending!.Errback(new InvalidOperationException("late failure"));
        Assert.Equal(false, Answer(answer));
    }

    [Fact]
    public void Without_active_children_it_holds_unless_negated_and_warns()
    {
        // The only child is inactive and is left out, so there is nothing to evaluate and the list
        // answers true, which negate then turns into false. Validation skips the inactive child
        // too and still warns, unlike ConditionalAction, where an inactive action counts.
        Child(false).GameObject.SetActive(false);
        Assert.Equal(true, Answer(list.Check(context, new List<GameObject>())));
        list.negate = new BoolValue(true);
        Assert.Equal(false, Answer(list.Check(context, new List<GameObject>())));
        Assert.Contains(list.Validate(), r => r.message == "No child conditions have been added. This is probably not what you want." && r.name == "");
    }
}

public sealed class TriggerListTests
{
    private readonly GameObject owner;
    private readonly TriggerList list;
    /// <summary>
    /// Collects each report of the list in order. The targets are kept as passed, so a test can
    /// tell an empty list from null.
    /// </summary>
    private readonly List<(bool State, List<GameObject>? Targets)> fired = new();
    private readonly GameObject x;
    private readonly GameObject y;

    public TriggerListTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        list = Tree.Add<TriggerList>(owner, "list");
        x = new GameObject("X");
        y = new GameObject("Y");
    }

    private HandTrigger Child() => Tree.Add<HandTrigger>(list.GameObject, "t" + list.Transform.ChildCount);

    private void Listen() => list.StartListening(new VUKContext(owner), (_, state, targets) => fired.Add((state, targets)));

    /// <summary>
    /// The number of children that are on goes 1, 2, 1, 0. Only the first and last steps change the
    /// verdict, so four firings give two reports, each with the targets of the firing that tipped
    /// it. The requirement is not set here, so the test also relies on Any being the default.
    /// </summary>
    [Fact]
    public void Any_reports_only_changes_of_the_verdict_with_the_causing_targets()
    {
        // Left on, the start check would report false before any child had fired, and the counts
        // and indexes below would be off by one.
        list.checkOnStart = false;
        var first = Child();
        var second = Child();
        Listen();
        Assert.Equal(2, list.triggerCount);

        first.Fire(true, new List<GameObject> { x });
        second.Fire(true, new List<GameObject> { y });
        first.Fire(false, new List<GameObject> { x });
        Assert.Single(fired);
        Assert.True(fired[0].State);
        Assert.Equal(new[] { x }, fired[0].Targets);

        second.Fire(false, new List<GameObject> { y });
        Assert.Equal(2, fired.Count);
        Assert.False(fired[1].State);
        Assert.Equal(new[] { y }, fired[1].Targets);
    }

    /// <summary>
    /// The count goes from 0 to 1, which satisfies One, and then to 2, which no longer does. A
    /// child turning on can therefore turn the list off.
    /// </summary>
    [Fact]
    public void One_turns_off_when_a_second_child_turns_on()
    {
        list.checkOnStart = false;
        list.evaluationRequirement = EvaluationRequirement.One;
        var first = Child();
        var second = Child();
        Listen();
        first.Fire(true, new List<GameObject> { x });
        second.Fire(true, new List<GameObject> { y });
        Assert.Equal(new[] { true, false }, fired.Select(f => f.State));
    }

    /// <summary>
    /// No child has fired, so the count is 0: None holds and Any does not. Even the false verdict
    /// is reported, and since no firing caused it, the targets are an empty list and not null.
    /// checkOnStart keeps its default here, which is on.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.None, true)]
    [InlineData(EvaluationRequirement.Any, false)]
    public void The_start_check_reports_the_verdict_at_once(EvaluationRequirement requirement, bool expected)
    {
        list.evaluationRequirement = requirement;
        Child();
        Child();
        Listen();
        var start = Assert.Single(fired);
        Assert.Equal(expected, start.State);
        Assert.Empty(start.Targets!);
    }

    [Fact]
    public void All_counts_the_children_active_when_listening_started()
    {
        list.checkOnStart = false;
        list.evaluationRequirement = EvaluationRequirement.All;
        var first = Child();
        var second = Child();
        var third = Child();
        Listen();
        // Switched off after listening began, when three children had been counted. The two
        // firings below give 2 of 3, so All is not met.
        third.GameObject.SetActive(false);
        first.Fire(true, new List<GameObject> { x });
        second.Fire(true, new List<GameObject> { y });
        Assert.Empty(fired);

        // Listening again takes a new count, now 2. The same two firings then give 1 of 2 and 2 of
        // 2, and only the second one changes the verdict.
        list.StopListening();
        Listen();
        first.Fire(true, new List<GameObject> { x });
        second.Fire(true, new List<GameObject> { y });
        Assert.True(Assert.Single(fired).State);
    }

    [Fact]
    public void Stopping_stops_the_children_and_its_result_waits_for_all_of_them()
    {
        var first = Child();
        var second = Child();
        // A null callback is accepted: the list listens and resolves its Deferred without anyone
        // to report to.
        var result = list.StartListening(new VUKContext(owner), null);
        Assert.True(first.IsListening && second.IsListening);
        // Stopping one child directly is not enough to resolve the list's result, because second
        // is still listening.
        first.StopListening();
        Assert.False(result.called);
        list.StopListening();
        Assert.False(second.IsListening);
        Assert.False(list.IsListening);
        Assert.True(result.called);

        // An idle list still tells its children.
        second.StartListening(new VUKContext(owner), null);
        // The list is already idle and second was started directly, so StopListening must not
        // return early just because the list itself is not listening.
        list.StopListening();
        Assert.False(second.IsListening);
        Assert.DoesNotContain(list.Validate(), r => r.message.StartsWith("No child triggers", StringComparison.Ordinal));
        // The list above has children and must not warn, so a second list without any is needed to
        // see the message.
        var empty = Tree.Add<TriggerList>(owner, "empty");
        Assert.Contains(empty.Validate(), r => r.message == "No child triggers have been added. This is probably not what you want.");
    }
}
