/*
 * Tests how an ActionList runs the actions childed to it: in sequence, in parallel, shuffled, by
 * random pick or stepped by triggers. The constructor builds a fresh list, the helpers add
 * children to it, and the test then calls Run. Children write entries such as "run a", "stop a"
 * and "do a" to the static FlowJournal, so the order of entries shows the order of execution. The
 * Deferred returned by Run shows when the list has ended, and it is expected to end with true even
 * after a stop or a failing child.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Containers;

public sealed class ActionListTests
{
    private readonly GameObject owner;
    private readonly ActionList list;
    private readonly VUKContext context;
    private List<string> Journal => FlowJournal.Entries;

    public ActionListTests()
    {
        // xUnit builds a new instance of the class for each test, so this clears what static
        // members carry over from the test before. Without it, the exact comparisons with Journal
        // would also see older entries.
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        list = Tree.Add<ActionList>(owner, "list");
        context = new VUKContext(owner);
    }

    /// <summary>
    /// Unless finishAtOnce is set, a probe stays running until something stops it, which lets a
    /// test hold the list between two steps. Probes go under the list's own GameObject, so the
    /// order of these calls becomes the child order that a serial list follows.
    /// </summary>
    private ProbeAction Probe(string name, bool finishAtOnce = false, bool active = true)
    {
        var go = Tree.Child(list.GameObject, name, active);
        var probe = go.AddComponent<ProbeAction>();
        probe.finishAtOnce = finishAtOnce;
        return probe;
    }

    /// <summary>
    /// Instants write "do" instead of "run" and leave nothing to wait for, so a list made up of
    /// them can finish inside Run.
    /// </summary>
    private ProbeInstant Instant(string name, bool active = true) =>
        Tree.Child(list.GameObject, name, active).AddComponent<ProbeInstant>();

    /// <summary>
    /// A trigger child changes how a serial list is driven: Run only starts listening, and each
    /// Fire moves the list on by one step. The tests add it before Run for that reason.
    /// </summary>
    private HandTrigger Trigger() => Tree.Add<HandTrigger>(list.GameObject, "trigger");

    [Fact]
    public void A_serial_list_of_instant_actions_runs_them_in_child_order_and_finishes_inside_Run()
    {
        Instant("a");
        Instant("inactive", active: false);
        Instant("b");
        Instant("c");

        var run = list.Run(context);

        Assert.Equal(new[] { "do a", "do b", "do c" }, Journal);
        Assert.True(run.called);
        // The result is untyped, so comparing it with true also fails when it is still null or
        // holds an exception.
        Assert.Equal(true, run.result);
        Assert.False(list.IsRunning);
    }

    [Fact]
    public void A_serial_list_runs_each_action_after_the_one_before_has_stopped()
    {
        var a = Probe("a");
        var b = Probe("b");
        var run = list.Run(context);
        Assert.Equal(new[] { "run a" }, Journal);

        // The probe is stopped directly, not through the list. The list reacts inside this call,
        // so "run b" is already in the journal when Stop returns.
        a.Stop();
        Assert.Equal(new[] { "run a", "stop a", "run b" }, Journal);
        Assert.Same(b, list.currentAction);
        Assert.False(run.called);

        b.Stop();
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void A_parallel_list_starts_all_at_once_and_finishes_when_every_one_has_stopped()
    {
        list.runType = RunType.parallel;
        var slow = Probe("slow");
        Instant("quick");

        var run = list.Run(context);
        // "do quick" appears while slow is still running, which a serial list would not allow. The
        // end of quick alone does not resolve run, because slow still counts.
        Assert.Equal(new[] { "run slow", "do quick" }, Journal);
        Assert.False(run.called);

        slow.Stop();
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void A_single_random_list_runs_exactly_one_action_and_finishes_when_it_stops()
    {
        list.runType = RunType.singleRandom;
        var probes = new[] { Probe("a"), Probe("b"), Probe("c") };
        // The seed makes the draw repeatable, but no assertion depends on which probe it picks:
        // the chosen one is found by its running state.
        EngineRandom.InitState(7);

        var run = list.Run(context);

        Assert.Single(Journal);
        var chosen = Assert.Single(probes, p => p.IsRunning);
        Assert.Same(chosen, list.currentAction);
        chosen.Stop();
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void A_shuffled_list_runs_every_action_once_one_at_a_time_in_the_shuffled_order()
    {
        list.runType = RunType.shuffle;
        var probes = new[] { Probe("a"), Probe("b"), Probe("c"), Probe("d") };
        EngineRandom.InitState(3);
        var run = list.Run(context);
        // Copied now because actionsToRun is null again once the list has ended, as the last
        // assertion checks.
        var order = list.actionsToRun!.ToList();

        // Each Stop makes the list start the next action inside the call, so the next pass sees a
        // new currentAction. Four probes give four passes, and the break leaves after the fourth
        // without relying on currentAction being cleared at the end.
        while (list.currentAction is { } current)
        {
            Assert.Single(probes, p => p.IsRunning);
            current.Stop();
            if (!list.IsRunning) break;
        }

        Assert.Equal(order.Select(p => "run " + p.GameObject.Name), Journal.Where(e => e.StartsWith("run")));
        // Sorting the names shows that the shuffle only reorders: none of the four is lost or
        // doubled.
        Assert.Equal(new[] { "a", "b", "c", "d" }, order.Select(p => p.GameObject.Name).Order());
        Assert.Equal(true, run.result);
        Assert.Null(list.actionsToRun);
    }

    /// <summary>
    /// No seed is set, so each row must give one count whatever is drawn. Bounds 1 and 2 can only
    /// give 1, because the upper bound is left out. Bounds 5 and 9 give at least 5, cut down to the
    /// 3 actions, and -4 and -1 give a negative number, raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]  // the documented case: exactly one of three
    [InlineData(2, 2, 2)]  // equal bounds keep the lower one
    [InlineData(5, 9, 3)]  // a draw above the number of actions keeps them all
    [InlineData(-4, -1, 0)] // a draw below 0 keeps none
    public void A_multiple_random_list_keeps_a_drawn_number_of_actions_held_inside_the_list(int min, int max, int expected)
    {
        list.runType = RunType.multipleRandom;
        list.minimumRandom = new IntegerValue(min);
        list.maximumRandom = new IntegerValue(max);
        Instant("a");
        Instant("b");
        Instant("c");

        var run = list.Run(context);

        Assert.Equal(expected, Journal.Count);
        Assert.Equal(expected, list.actionCount);
        // Keeping none leaves nothing to wait for: the list stays running, like any empty stepping list.
        Assert.Equal(expected > 0, run.called);
        // Where at least one action was kept the list has already ended and this changes nothing.
        // In the row that keeps none, this call is what resolves run.
        list.Stop();
        Assert.Equal(true, run.result);
    }

    [Theory]
    [InlineData(RunType.serial)]
    [InlineData(RunType.parallel)]
    [InlineData(RunType.shuffle)]
    public void A_stepping_or_parallel_list_without_actions_stays_running_until_stopped(RunType runType)
    {
        list.runType = runType;
        var run = list.Run(context);
        Assert.True(list.IsRunning);

        var resolved = 0;
        // Returning r passes the result on unchanged, which the check of run.result below relies
        // on. The counter would reach 2 if stopping resolved the run twice.
        run.AddCallback((r, _) => { resolved++; return r; });
        Assert.True(list.Stop());
        Assert.Equal(1, resolved);
        Assert.Equal(true, run.result);
        // Stop answers whether there was a run to end, so a second call returns false.
        Assert.False(list.Stop());
    }

    [Fact]
    public void A_single_random_list_without_actions_has_nothing_to_wait_for_and_finishes_at_once()
    {
        list.runType = RunType.singleRandom;
        var run = list.Run(context);
        Assert.Equal(true, run.result);
        Assert.False(list.IsRunning);
    }

    [Theory]
    [InlineData(RunType.serial)]
    [InlineData(RunType.parallel)]
    public void A_child_that_fails_counts_as_ended_and_keeps_its_error(RunType runType)
    {
        list.runType = runType;
        var broken = Probe("broken");
        // The probe's own Deferred then ends with an InvalidOperationException. The list must
        // treat that as an end and still finish with true, while the error stays readable on
        // broken.lastRun.
        broken.fail = true;
        Probe("after", finishAtOnce: true);
        var run = list.Run(context);

        // Both ran and the list is done: the failure moved it on like a normal end.
        Assert.Equal(new[] { "run broken", "run after" }, Journal.Where(e => e.StartsWith("run")));
        Assert.Equal(true, run.result);
        Assert.IsType<InvalidOperationException>(broken.lastRun!.result);
    }

    [Fact]
    public void A_child_run_that_throws_is_logged_and_the_list_moves_on()
    {
        // The capture has to be open before Run, because the child throws inside that call. It
        // lets the test prove that the exception was reported and not silently dropped.
        using var log = EngineLog.Capture();
        Tree.Add<ThrowingAction>(list.GameObject, "throws");
        Instant("next");

        var run = list.Run(context);

        Assert.Equal(new[] { "do next" }, Journal);
        Assert.Equal(true, run.result);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Exception && e.Message.Contains("run broke"));
    }

    /// <summary>
    /// A firing stops the current action, if one is running, and then starts the next. Two actions
    /// therefore take three firings: start a, change from a to b, end b. The second firing passes
    /// false and steps just the same.
    /// </summary>
    [Fact]
    public void Child_triggers_step_the_list_one_action_per_firing_ON_or_OFF_alike()
    {
        var trigger = Trigger();
        var a = Probe("a");
        var b = Probe("b");

        var run = list.Run(context);
        Assert.Empty(Journal);
        Assert.True(trigger.IsListening);

        trigger.Fire(true, null);
        Assert.Equal(new[] { "run a" }, Journal);

        trigger.Fire(false, null);
        Assert.Equal(new[] { "run a", "stop a", "run b" }, Journal);
        Assert.False(run.called);

        // The firing while the last action is current finishes the list.
        trigger.Fire(true, null);
        Assert.Equal(new[] { "run a", "stop a", "run b", "stop b" }, Journal);
        Assert.Equal(true, run.result);
        Assert.False(trigger.IsListening);
    }

    [Fact]
    public void A_stepped_action_that_stops_by_itself_waits_for_the_next_firing()
    {
        var trigger = Trigger();
        var a = Probe("a");
        Probe("b");
        list.Run(context);
        trigger.Fire(true, null);

        // With a trigger present, the end of an action does not move the list on. The next firing
        // starts b without writing "stop a" a second time.
        a.Stop();
        Assert.Equal(new[] { "run a", "stop a" }, Journal);

        trigger.Fire(true, null);
        Assert.Equal(new[] { "run a", "stop a", "run b" }, Journal);
    }

    [Fact]
    public void A_stepping_list_with_a_trigger_and_no_actions_ignores_firings_and_stays_running()
    {
        var trigger = Trigger();
        var run = list.Run(context);
        // With no action to step to, a firing must not be taken for the one after the last action,
        // which would end the list.
        trigger.Fire(true, null);
        trigger.Fire(false, null);
        Assert.True(list.IsRunning);
        Assert.False(run.called);
    }

    [Fact]
    public void Every_child_runs_with_the_lists_one_copy_of_its_context()
    {
        var scoped = new IntegerValue(4);
        var given = new VUKContext(owner, new[] { owner });
        given.scope["n"] = scoped;
        var a = Probe("a", finishAtOnce: true);
        var b = Probe("b", finishAtOnce: true);

        list.Run(given);

        // The list copies the context once per run and hands that one copy to both children. The
        // copy has its own targets list with equal contents, but its scope holds the same
        // IntegerValue instance as the caller's. It is still found on list.context after both
        // children have ended.
        var seen = a.contexts.Single();
        Assert.Same(seen, b.contexts.Single());
        Assert.Same(list.context, seen);
        Assert.NotSame(given, seen);
        Assert.NotSame(given.targets, seen.targets);
        Assert.Same(owner, seen.owner);
        Assert.Equal(given.targets, seen.targets);
        Assert.Same(scoped, seen.scope["n"]);
    }

    [Fact]
    public void A_new_Run_while_running_only_replaces_the_context_copy()
    {
        var a = Probe("a");
        var b = Probe("b");
        var first = new VUKContext(owner);
        var target = new GameObject("target");
        var second = new VUKContext(owner, new[] { target });

        var run = list.Run(first);
        // The second call returns the Deferred of the first and does not restart a. The running a
        // keeps the context it was started with, while b, started later, gets the copy of second.
        Assert.Same(run, list.Run(second));

        Assert.Equal(new[] { "run a" }, Journal);
        Assert.Empty(a.contexts.Single().targets);
        a.Stop();
        var later = b.contexts.Single();
        Assert.NotSame(second, later);
        Assert.Equal(new[] { target }, later.targets);
    }

    [Fact]
    public void Stopping_a_serial_list_stops_its_current_action_resolves_once_and_runs_nothing_after()
    {
        var a = Probe("a");
        var b = Probe("b");
        var c = Probe("c");
        var run = list.Run(context);
        // Moves the list on to b, so that the Stop below meets one ended, one running and one
        // unstarted action.
        a.Stop();
        var resolved = 0;
        run.AddCallback((r, _) => { resolved++; return r; });

        Assert.True(list.Stop());

        Assert.False(b.IsRunning);
        Assert.Empty(c.contexts);
        Assert.Equal(1, resolved);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void Stopping_a_parallel_list_stops_every_running_child()
    {
        list.runType = RunType.parallel;
        var a = Probe("a");
        var b = Probe("b");
        var run = list.Run(context);

        list.Stop();

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void A_list_run_again_from_its_own_end_keeps_the_new_run()
    {
        var a = Probe("a");
        var run = list.Run(context);
        Deferred? second = null;
        // This callback runs while list.Stop is still on the call stack, so the new run begins
        // inside the end of the old one. Whatever Stop does after resolving must leave runDeferred
        // and currentAction alone, or the new run would be lost.
        run.AddCallback((r, _) => { second = list.Run(context); return r; });

        list.Stop();

        Assert.NotNull(second);
        Assert.True(list.IsRunning);
        Assert.Same(second, list.runDeferred);
        Assert.True(a.IsRunning);
        Assert.Same(a, list.currentAction);
    }

    [Fact]
    public void Disabling_the_list_stops_it()
    {
        var a = Probe("a");
        var run = list.Run(context);
        list.Enabled = false;
        Assert.False(a.IsRunning);
        Assert.Equal(true, run.result);
    }

    [Fact]
    public void Instant_and_continuous_follow_the_child_actions()
    {
        // An empty list counts as instant, and a single child that is not instant takes that away.
        // The two flags are not opposites: with slow.continuous set to false, both are false.
        Assert.True(list.IsInstant);
        Assert.False(list.IsContinuous);

        Instant("quick");
        Assert.True(list.IsInstant);
        Assert.False(list.IsContinuous);

        var slow = Probe("slow");
        slow.continuous = false;
        Assert.False(list.IsInstant);
        Assert.False(list.IsContinuous);

        slow.continuous = true;
        Assert.True(list.IsContinuous);
    }

    /// <summary>
    /// Each result is flattened to type, field name and message, joined by "|". The serial row
    /// without a trigger expects its message twice, once for each of the two continuous probes. A
    /// trigger makes serial valid, since firings end the actions, but rules out parallel and single
    /// random, which share one message.
    /// </summary>
    [Theory]
    [InlineData(RunType.serial, false, false, "Warning ``: Action list is empty, it will not do anything without sub actions.")]
    [InlineData(RunType.serial, true, false, "Error `runType`: Run Type can not be set to Serial with continuous actions.|Error `runType`: Run Type can not be set to Serial with continuous actions.")]
    [InlineData(RunType.serial, true, true, "")]
    [InlineData(RunType.parallel, true, false, "")]
    [InlineData(RunType.parallel, true, true, "Error `runType`: Run Type can not be set to Parallel with Triggers.")]
    [InlineData(RunType.singleRandom, true, true, "Error `runType`: Run Type can not be set to Parallel with Triggers.")]
    [InlineData(RunType.shuffle, true, true, "")]
    public void Validation_names_empty_lists_and_run_types_that_cannot_work(RunType runType, bool withActions, bool withTrigger, string expected)
    {
        list.runType = runType;
        if (withActions)
        {
            Probe("a");
            Probe("b");
        }
        if (withTrigger) Trigger();

        var results = list.Validate().Select(r => r.type + " `" + r.name + "`: " + r.message);

        Assert.Equal(expected, string.Join("|", results));
    }
}

/// <summary>
/// Throws straight out of Run instead of returning a failed Deferred, so the list gets nothing to
/// wait on and has to catch the exception itself to reach the next child.
/// </summary>
internal sealed class ThrowingAction : VUKAction
{
    public override Deferred Run(VUKContext context) => throw new InvalidOperationException("run broke");
}
