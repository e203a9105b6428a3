/*
 * Exercises TriggeredAction, which listens to a child trigger and runs its actions on ON and its
 * else actions on OFF. The tests fire a HandTrigger directly, so most of them need no engine time.
 * A plain trigger runs the children themselves, while a targeted one runs separate copies for each
 * target and keeps them in the _active map from target to copies. That map is null while the
 * action is not running and empty when no target has copies, and several tests rely on this
 * difference.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Containers;

public sealed class TriggeredActionTests
{
    private readonly GameObject owner;
    private readonly TriggeredAction triggered;
    private readonly VUKContext context;
    private readonly GameObject a;
    private readonly GameObject b;
    private List<string> Journal => FlowJournal.Entries;

    public TriggeredActionTests()
    {
        EngineLoop.Reset();
        FlowJournal.Entries.Clear();
        owner = new GameObject("owner");
        triggered = Tree.Add<TriggeredAction>(owner, "triggered");
        context = new VUKContext(owner);
        a = new GameObject("A");
        b = new GameObject("B");
    }

    /// <summary>
    /// Adds the trigger as an active child, which is how the action finds it. It must be there
    /// before triggered.Run, since that call starts the listening.
    /// </summary>
    private HandTrigger Trigger(VUKTriggerType kind = VUKTriggerType.FiresOnAndOff)
    {
        var trigger = Tree.Add<HandTrigger>(triggered.GameObject, "trigger");
        trigger.kind = kind;
        return trigger;
    }

    /// <summary>
    /// Adds a child whose name and flags together decide its branch; the default of no flags leaves
    /// the decision to the name.
    /// </summary>
    private ProbeAction Probe(string name, VUKActionType flags = VUKActionType.None)
    {
        var probe = Tree.Add<ProbeAction>(triggered.GameObject, name);
        probe.actionTypes = flags;
        return probe;
    }

    private static List<GameObject> Targets(params GameObject[] objects) => objects.ToList();

    [Fact]
    public void ON_runs_the_actions_with_the_new_targets_and_OFF_stops_them_and_runs_the_else_actions()
    {
        var trigger = Trigger();
        var act = Probe("act");
        var other = Probe("other");
        var otherwise = Probe("otherwise", VUKActionType.Else);
        var run = triggered.Run(context);
        Assert.True(trigger.IsListening);
        Assert.Empty(Journal);

        trigger.Fire(true, Targets(a, b));
        Assert.Equal(new[] { "run act", "run other" }, Journal);
        var onContext = act.contexts.Single();
        // One context is built per firing and shared by the actions of the branch. It keeps the
        // owner of the run but takes its targets from the trigger.
        Assert.Same(onContext, other.contexts.Single());
        Assert.Same(owner, onContext.owner);
        Assert.Equal(new[] { a, b }, onContext.targets);

        Journal.Clear();
        trigger.Fire(false, Targets(b));
        // The running actions are stopped before the else action starts, and the else action
        // receives the targets of the OFF, here b alone.
        Assert.Equal(new[] { "stop act", "stop other", "run otherwise" }, Journal);
        Assert.Equal(new[] { b }, otherwise.contexts.Single().targets);

        // ON again stops the else branch before the actions run.
        Journal.Clear();
        trigger.Fire(true, Targets(a));
        Assert.Equal(new[] { "stop otherwise", "run act", "run other" }, Journal);

        // A second OFF while the else action still runs stops it and runs it afresh.
        trigger.Fire(false, Targets(a));
        Journal.Clear();
        trigger.Fire(false, Targets(b));
        Assert.Equal(new[] { "stop otherwise", "run otherwise" }, Journal);
        // Firing ON and OFF does not end the triggered action; its deferred stays open for further
        // firings.
        Assert.False(run.called);
    }

    [Fact]
    public void The_actions_get_an_empty_scope_while_the_trigger_listens_with_a_copy_of_the_run_context()
    {
        var trigger = Trigger();
        var act = Probe("act");
        var given = new VUKContext(owner, new[] { a });
        var scoped = new IntegerValue(3);
        given.scope["n"] = scoped;

        triggered.Run(given);
        trigger.Fire(true, Targets(b));

        // The scope entry "n" belongs to the run context and is not passed on to the actions.
        Assert.Empty(act.contexts.Single().scope);
        var listening = trigger.listenContext!;
        Assert.NotSame(given, listening);
        Assert.Same(owner, listening.owner);
        Assert.Equal(new[] { a }, listening.targets);
        // The copy is shallow: the context is a new object, but the value stored in its scope is
        // the same instance.
        Assert.Same(scoped, listening.scope["n"]);
    }

    /// <summary>
    /// The else child is found by its name alone. Two ON firings in a row must not be taken for an
    /// OFF in between.
    /// </summary>
    [Fact]
    public void A_trigger_that_fires_ON_only_never_runs_the_else_actions()
    {
        var trigger = Trigger(VUKTriggerType.FiresOnOnly);
        var otherwise = Probe("else");
        Probe("act");
        triggered.Run(context);
        trigger.Fire(true, Targets(a));
        trigger.Fire(true, Targets(b));
        Assert.Empty(otherwise.contexts);
    }

    /// <summary>
    /// A name containing "else" in any case puts a child in the else branch, even when it carries
    /// the Stop flag. Otherwise the flags decide: none means an action, Else alone means else, and
    /// Stop, Complete or Else combined with Stop leave the child out of both.
    /// </summary>
    [Theory]
    [InlineData("Act", VUKActionType.None, "actions")]
    [InlineData("ElseBranch", VUKActionType.None, "else")]
    [InlineData("on ELSE side", VUKActionType.None, "else")]
    [InlineData("Plain", VUKActionType.Else, "else")]
    [InlineData("Plain", VUKActionType.Stop, "neither")]
    [InlineData("Plain", VUKActionType.Else | VUKActionType.Stop, "neither")]
    [InlineData("Plain", VUKActionType.Complete, "neither")]
    [InlineData("else but stop", VUKActionType.Stop, "else")]
    public void Children_are_actions_or_else_actions_by_their_flags_and_names(string name, VUKActionType flags, string expected)
    {
        var probe = Probe(name, flags);
        var where = triggered.Actions.Contains(probe) ? "actions" : triggered.ElseActions.Contains(probe) ? "else" : "neither";
        Assert.Equal(expected, where);
        // The line above stops at the first match, so this checks separately that no child sits in
        // both lists.
        Assert.False(triggered.Actions.Contains(probe) && triggered.ElseActions.Contains(probe));
    }

    [Fact]
    public void A_targeted_trigger_runs_one_copy_of_the_actions_per_target_and_stops_a_targets_copy_when_it_turns_off()
    {
        using var log = EngineLog.Capture();
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        var c = Probe("C");
        var otherwise = Probe("else");
        triggered.Run(context);

        trigger.Fire(true, Targets(a, b));

        // The child under the action serves as a template here: it is copied for a and for b and
        // does not run itself.
        Assert.Empty(c.contexts);
        Assert.False(c.IsRunning);
        var copyA = (ProbeAction)triggered._active![a].Single();
        var copyB = (ProbeAction)triggered._active[b].Single();
        Assert.Equal("C(Clone)", copyA.GameObject.Name);
        // Copies are placed at the root of the scene, not under the triggered action.
        Assert.Null(copyA.Transform.Parent);
        // Each copy sees its own target alone, although the trigger reported both in one firing.
        Assert.Equal(new[] { a }, copyA.contexts.Single().targets);
        Assert.Equal(new[] { b }, copyB.contexts.Single().targets);
        Assert.Same(owner, copyA.contexts.Single().owner);
        Assert.Empty(copyA.contexts.Single().scope);

        // ON again for a target that already has copies makes none.
        trigger.Fire(true, Targets(a));
        Assert.Same(copyA, triggered._active[a].Single());

        trigger.Fire(false, Targets(a));
        Assert.Contains("Stopping C(Clone) for A", log.Messages);
        Assert.False(copyA.IsRunning);
        Assert.True(copyA.GameObject.IsDestroyed);
        Assert.True(copyB.IsRunning);
        // The entry goes away with its last copy, so a later ON for a is treated as new.
        Assert.False(triggered._active.ContainsKey(a));
        // Target b still has a running copy, so the else action has to wait. It runs at the next
        // OFF, when the map becomes empty, with b as its target.
        Assert.Empty(otherwise.contexts);

        trigger.Fire(false, Targets(b));
        Assert.True(copyB.GameObject.IsDestroyed);
        Assert.Empty(triggered._active);
        Assert.Equal(new[] { b }, otherwise.contexts.Single().targets);

        // Destroyed copies leave the scene at the end of the frame without complaint.
        EngineLoop.Step();
        Assert.DoesNotContain(log.Entries, e => e.Severity >= LogSeverity.Error);
    }

    [Fact]
    public void OFF_for_a_target_stops_logs_and_destroys_each_of_its_copies()
    {
        using var log = EngineLog.Capture();
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        Probe("first");
        Probe("second");
        triggered.Run(context);
        trigger.Fire(true, Targets(a));
        var copies = triggered._active![a].ToList();
        Assert.Equal(2, copies.Count);

        trigger.Fire(false, Targets(a));

        // Filtering by Info keeps other severities out of the comparison, and the sequence shows
        // that copies are stopped in the order of their templates.
        Assert.Equal(new[] { "Stopping first(Clone) for A", "Stopping second(Clone) for A" },
            log.Entries.Where(e => e.Severity == LogSeverity.Info).Select(e => e.Message));
        Assert.All(copies, copy => Assert.True(copy.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_copy_that_ends_by_itself_leaves_its_target_and_is_destroyed()
    {
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        Probe("C");
        triggered.Run(context);
        trigger.Fire(true, Targets(a));
        var copy = triggered._active![a].Single();

        // Stops the copy directly, without an OFF from the trigger, to show that the end of a copy
        // alone cleans up both its object and its map entry.
        copy.Stop();

        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(triggered._active.ContainsKey(a));
        // A new ON for that target makes a fresh copy.
        trigger.Fire(true, Targets(a));
        Assert.NotSame(copy, triggered._active[a].Single());
    }

    /// <summary>
    /// Instant actions have nothing to stop per target later, so no copies are made: the child runs
    /// once with a and b together.
    /// </summary>
    [Fact]
    public void A_targeted_trigger_whose_actions_are_all_instant_runs_the_children_once_with_all_targets()
    {
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        var quick = Tree.Add<ProbeInstant>(triggered.GameObject, "quick");
        triggered.Run(context);

        trigger.Fire(true, Targets(a, b));

        Assert.Equal(new[] { a, b }, quick.contexts.Single().targets);
        // Empty rather than null, because the triggered action itself is still running.
        Assert.Empty(triggered._active!);
        Assert.DoesNotContain(SceneManager.ActiveScene.RootObjects, o => o.Name.EndsWith("(Clone)"));
    }

    [Fact]
    public void A_targeted_trigger_reporting_no_targets_runs_the_children_themselves()
    {
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        var c = Probe("C");
        triggered.Run(context);

        // Null targets reach the actions as an empty list. With no target to copy for, the child
        // itself runs and nothing is entered in the map.
        trigger.Fire(true, null);

        Assert.Empty(c.contexts.Single().targets);
        Assert.Empty(triggered._active!);
    }

    [Fact]
    public void The_end_of_a_fire_once_trigger_leaves_the_triggered_action_running()
    {
        var trigger = Trigger();
        // The trigger ends its own listening after the first ON. That end must not be passed on as
        // an OFF or as a stop of the triggered action.
        trigger.fireOnce = true;
        var act = Probe("act");
        var run = triggered.Run(context);

        trigger.Fire(true, Targets(a));

        Assert.False(trigger.IsListening);
        Assert.True(triggered.IsRunning);
        Assert.True(act.IsRunning);
        Assert.False(run.called);
    }

    [Fact]
    public void Without_a_trigger_the_run_logs_an_error_and_ends_at_once()
    {
        using var log = EngineLog.Capture();
        Probe("act");
        // An inactive child trigger is passed over, so this tree counts as having none.
        Tree.Add<HandTrigger>(triggered.GameObject, "inactive").GameObject.SetActive(false);

        var run = triggered.Run(context);

        // The missing trigger is reported in the log, not through the deferred, which resolves
        // with true like a normal end.
        Assert.Equal(true, run.result);
        Assert.False(triggered.IsRunning);
        Assert.Null(triggered._active);
        var error = Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Equal("Triggered action is missing a trigger!", error.Message);
        Assert.Same(triggered.GameObject, error.Context);
    }

    [Fact]
    public void Run_while_running_returns_the_open_run_and_does_not_start_the_trigger_again()
    {
        var trigger = Trigger();
        var run = triggered.Run(context);
        // The second context has another owner, a. The trigger was started once and keeps the
        // first context, so the second one does not reach it.
        Assert.Same(run, triggered.Run(new VUKContext(a)));
        Assert.Equal(1, trigger.starts);
        Assert.Same(owner, trigger.listenContext!.owner);
    }

    [Fact]
    public void Stopping_stops_the_trigger_the_actions_the_else_actions_and_destroys_every_copy()
    {
        var trigger = Trigger(VUKTriggerType.TargetedTrigger);
        Probe("C");
        var otherwise = Probe("else");
        var run = triggered.Run(context);
        trigger.Fire(true, Targets(a, b));
        var copies = triggered._active!.Values.SelectMany(l => l).ToList();
        // The else action is started by hand, because both targets are ON and the triggered action
        // would not be running it. This puts something in each group for Stop to end.
        otherwise.Run(context);

        Assert.True(triggered.Stop());

        Assert.False(trigger.IsListening);
        Assert.False(otherwise.IsRunning);
        Assert.All(copies, copy => Assert.True(copy.GameObject.IsDestroyed));
        // The list of copies was taken before the stop because the map is gone afterwards.
        Assert.Null(triggered._active);
        Assert.Equal(true, run.result);
        Assert.False(triggered.Stop());

        // A fresh run starts over.
        triggered.Run(context);
        // The new run gets a fresh, empty map, so nothing from the stopped run is carried over.
        Assert.Empty(triggered._active!);
        Assert.True(trigger.IsListening);
    }

    [Fact]
    public void Disabling_the_triggered_action_stops_it()
    {
        var trigger = Trigger();
        var act = Probe("act");
        var run = triggered.Run(context);
        trigger.Fire(true, Targets(a));

        // Disabling works like Stop and takes effect within the assignment, so the checks need no
        // engine step.
        triggered.Enabled = false;

        Assert.False(act.IsRunning);
        Assert.False(trigger.IsListening);
        Assert.Equal(true, run.result);
    }

    /// <summary>
    /// Expected texts are joined with "|", so the last case also fixes the order: the trigger error
    /// comes before the action warning. An empty text means no results at all, which a single
    /// trigger with an action must give.
    /// </summary>
    [Theory]
    [InlineData(1, true, "")]
    [InlineData(2, true, "Warning `TriggeredAction`: You have multiple Triggers childed to this Triggered Action. Triggered Action will only listen to the top most Trigger.")]
    [InlineData(0, true, "Error `TriggeredAction`: You need at least one Trigger childed to Triggered Action.")]
    [InlineData(1, false, "Warning `TriggeredAction`: You have no Actions childed to this Triggered Action. Nothing will happen.")]
    [InlineData(0, false, "Error `TriggeredAction`: You need at least one Trigger childed to Triggered Action.|Warning `TriggeredAction`: You have no Actions childed to this Triggered Action. Nothing will happen.")]
    public void Validation_asks_for_one_trigger_and_some_actions(int triggers, bool withAction, string expected)
    {
        for (var i = 0; i < triggers; i++) Trigger();
        // An inactive child trigger does not count as one.
        Tree.Add<HandTrigger>(triggered.GameObject, "off").GameObject.SetActive(false);
        // Unlike a trigger, an inactive action does count for validation; with it switched off
        // here, the first case still expects no warning.
        if (withAction) Tree.Add<ProbeAction>(triggered.GameObject, "act").GameObject.SetActive(false);

        var results = triggered.Validate().Select(r => r.type + " `" + r.name + "`: " + r.message);

        Assert.Equal(expected, string.Join("|", results));
    }
}
