/*
 * Tests the components that act on or watch a StateMachine: the actions that change state, go
 * back, or start and stop a machine, the trigger on a state, and the condition that looks states
 * up. The constructor leaves machine M running in state A, and a test then adds a component to
 * owner's tree, points its target at one or more machines and runs, starts or checks it. A change
 * may settle only at an engine step, so EngineLoop.Step usually separates one change from the
 * next. The engine loop and the journal are static, which is why the constructor resets both.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Runtime.States.StateFixtures;

namespace Korvane.Tests.Runtime.States;

public sealed class StateComponentTests
{
    private readonly GameObject owner;
    private readonly StateMachine machine;

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this runs before every
    /// one. The final step lets the entry into A finish, so M starts out settled in A with no
    /// previous state.
    /// </summary>
    public StateComponentTests()
    {
        EngineLoop.Reset();
        Note.Journal.Clear();
        owner = new GameObject("owner");
        machine = Machine("M", "A", "B");
        machine.InitialState = new EnumState("A");
        machine.Run();
        EngineLoop.Step();
    }

    private T Part<T>(string name = "part") where T : VUKComponent => Tree.Add<T>(owner, name);

    private static VUKTarget Named(string name) => new(VUKTargetType.Named, name);

    /// <summary>
    /// Steps after the change so that it is finished on return; a change asked for while another is
    /// still under way would be queued behind it.
    /// </summary>
    private void Change(string name)
    {
        machine.ChangeState(name, new VUKContext(machine.GameObject));
        EngineLoop.Step();
    }

    [Fact]
    public void Change_state_changes_each_target_machine_by_name_and_the_machine_warns_about_unknown_names()
    {
        var plain = new GameObject("plain");
        var change = Part<ChangeStateAction>();
        change.target = new VUKTarget(VUKTargetType.Targeted);
        change.stateName = new StringValue("B");
        // The plain object has no StateMachine and comes first in the list, so reaching B shows
        // that such a target is passed over and the action goes on to the next.
        change.Run(new VUKContext(owner, new[] { plain, machine.GameObject }));
        Assert.Equal("B", machine.CurrentStateName);
        EngineLoop.Step();

        // Capturing starts after the first run, so the single entry checked below belongs to the
        // unknown name. The failed lookup leaves B current.
        using var log = EngineLog.Capture();
        change.stateName = new StringValue("Nowhere");
        change.Run(new VUKContext(owner, new[] { machine.GameObject }));
        Assert.Equal("B", machine.CurrentStateName);
        Assert.True(log.Contains("Couldn't find state Nowhere"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Change_to_previous_state_goes_back_and_forth()
    {
        var back = Part<ChangeToPreviousStateAction>();
        back.target = Named("M");
        // Only the initial state was entered: there is no previous one.
        back.Run(new VUKContext(owner));
        Assert.Equal("A", machine.CurrentStateName);
        Change("B");
        back.Run(new VUKContext(owner));
        Assert.Equal("A", machine.CurrentStateName);
        EngineLoop.Step();
        // Going back is itself a change and records the state it left. After A, B and back to A,
        // the previous state is B, so a second run returns there instead of walking further into a
        // history.
        back.Run(new VUKContext(owner));
        Assert.Equal("B", machine.CurrentStateName);
    }

    [Fact]
    public void Enable_state_machine_runs_and_stops_and_warns_about_objects_without_one()
    {
        new GameObject("plain");
        var enable = Part<EnableStateMachineAction>();
        enable.target = new VUKTarget(VUKTargetType.Targeted);
        enable.enable = new BoolValue(false);
        // The object without a machine comes first, so M being stopped below shows that the
        // warning does not end the pass over the targets.
        var targets = new[] { GameObject.Find("plain")!, machine.GameObject };
        using var log = EngineLog.Capture();
        enable.Run(new VUKContext(owner, targets));
        Assert.True(log.Contains("plain does not have a State Machine attatched to it."));
        Assert.False(machine.IsRunning);
        Assert.Null(machine.CurrentState);

        enable.enable = new BoolValue(true);
        enable.Run(new VUKContext(owner, targets));
        Assert.True(machine.IsRunning);
        // The change to none ends at the end of the frame; the initial state is queued behind it.
        EngineLoop.Step();
        Assert.Equal("A", machine.CurrentStateName);
    }

    [Fact]
    public void The_trigger_fires_on_entering_the_named_state_and_off_on_leaving_it()
    {
        var other = Machine("N", "A", "B");
        other.InitialState = new EnumState("A");
        other.Run();
        var trigger = Part<ChangeStateTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Targeted);
        trigger.stateName = new StringValue("B");
        trigger.checkOnStart = false;
        var fired = new List<(bool, List<GameObject>?)>();
        // The callback's second argument is the on or off signal and its third the objects that
        // caused it; both are kept in order of arrival.
        trigger.StartListening(new VUKContext(owner, new[] { machine.GameObject, other.GameObject }), (_, s, t) => fired.Add((s, t)));
        Assert.Empty(fired);

        Change("B");
        Assert.True(fired[0].Item1);
        Assert.Equal(new[] { machine.GameObject }, fired[0].Item2);
        // Leaving and entering the same state, or a second machine entering it, fires nothing.
        Change("B");
        other.ChangeState("B", new VUKContext(other.GameObject));
        EngineLoop.Step();
        Assert.Single(fired);

        // Either machine moving on turns it off.
        other.ChangeState("A", new VUKContext(other.GameObject));
        EngineLoop.Step();
        // M is still in B here, yet the signal goes off with N as its only target. The trigger
        // keeps one signal across its targets, not one for each machine, which is also why N
        // entering B earlier added nothing.
        Assert.Equal(2, fired.Count);
        Assert.False(fired[1].Item1);
        Assert.Equal(new[] { other.GameObject }, fired[1].Item2);

        trigger.StopListening();
        // Passing through A into B would switch a listening trigger on again, so a count that
        // stays at 2 shows the subscription has ended.
        Change("A");
        Change("B");
        Assert.Equal(2, fired.Count);
    }

    /// <summary>
    /// M is in A when a row starts listening. The first row watches A and gets ON; the third
    /// watches B negated and gets ON because A is not B. The middle row skips the check and returns
    /// early, so its firesOn value is not read.
    /// </summary>
    [Theory]
    [InlineData(true, false, "A", true)] // already in the state: ON at once
    [InlineData(false, false, "A", false)]
    [InlineData(true, true, "B", true)] // negated, starting in another state: reported ON
    public void The_start_check(bool checkOnStart, bool negate, string watched, bool firesOn)
    {
        var trigger = Part<ChangeStateTrigger>();
        trigger.target = Named("M");
        trigger.stateName = new StringValue(watched);
        trigger.checkOnStart = checkOnStart;
        trigger.negate = negate;
        var fired = new List<(bool, List<GameObject>?)>();
        trigger.StartListening(new VUKContext(owner), (_, s, t) => fired.Add((s, t)));
        if (!checkOnStart)
        {
            Assert.Empty(fired);
            return;
        }
        var (state, targets) = Assert.Single(fired);
        Assert.Equal(firesOn, state);
        Assert.Equal(new[] { machine.GameObject }, targets);
    }

    [Fact]
    public void A_negated_start_check_on_a_machine_without_a_state_reports_nothing_and_fire_once_subscribes_nothing()
    {
        // This machine is never run, so it has no current state. "Not in A" could be said to hold
        // for it, but the negated check reports only when there is a state to compare.
        var idle = Machine("Idle", "A");
        var trigger = Part<ChangeStateTrigger>();
        trigger.target = Named("Idle");
        trigger.stateName = new StringValue("A");
        trigger.negate = true;
        var fired = 0;
        trigger.StartListening(new VUKContext(owner), (_, _, _) => fired++);
        Assert.Equal(0, fired);
        trigger.StopListening();

        trigger.target = Named("M");
        trigger.negate = false;
        trigger.fireOnce = true;
        // The call arrives during StartListening although checkOnStart was not set, so the check
        // is on by default. With fireOnce that first signal uses the trigger up: it ends up not
        // listening, with no subscriber left on M's event.
        trigger.StartListening(new VUKContext(owner), (_, _, _) => fired++);
        Assert.Equal(1, fired);
        Assert.False(trigger.IsListening);
        Assert.False(machine.HasSubscribers(StateMachine.ChangedStateEvent));
        Assert.NotNull(idle);
    }

    /// <summary>
    /// The states below M are A, B and Inner, with A current. Any finds B although it is not
    /// current; One holds for A because exactly one of the three has that name; All fails for A
    /// because B and Inner differ; None holds for C, which no state is called.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, "B", true)]
    [InlineData(EvaluationRequirement.Any, "C", false)]
    [InlineData(EvaluationRequirement.None, "C", true)]
    [InlineData(EvaluationRequirement.One, "A", true)]
    [InlineData(EvaluationRequirement.All, "A", false)]
    public void Has_state_counts_every_state_below_the_target_current_or_not(EvaluationRequirement requirement, string name, bool expected)
    {
        // A deeper, inactive state counts too.
        var nested = Child(StateObject(machine, "B"), "Inner");
        nested.AddComponent<State>();
        nested.SetActive(false);
        var condition = Part<HasStateCondition>();
        condition.target = Named("M");
        condition.stateName = new StringValue(name);
        condition.evaluationRequirement = requirement;
        var matched = new List<GameObject>();
        Assert.Equal(expected, condition.Check(new VUKContext(owner), matched).result);
        // The answer is in the result alone: no object is added to the list, even when the
        // condition holds.
        Assert.Empty(matched);
    }

    /// <summary>
    /// The owner has no State below it, and All over an empty set is true. A caller that needs at
    /// least one state cannot rely on All alone.
    /// </summary>
    [Fact]
    public void Has_state_with_all_holds_for_a_target_without_states()
    {
        var condition = Part<HasStateCondition>();
        condition.target = Named("owner");
        condition.evaluationRequirement = EvaluationRequirement.All;
        condition.stateName = new StringValue("A");
        Assert.Equal(true, condition.Check(new VUKContext(owner), new List<GameObject>()).result);
    }

    [Fact]
    public void Validation_messages()
    {
        // Joins the field name to the message, so an assertion also fails when the right text is
        // reported on the wrong field.
        static IEnumerable<string> Of(VUKComponent c) => c.Validate().Select(r => r.name + ":" + r.message);
        var change = Part<ChangeStateAction>("change");
        change.target = new VUKTarget(VUKTargetType.Named, "");
        Assert.Contains("target:Named target is empty!", Of(change));
        Assert.Contains("stateName:State name is empty!", Of(change));
        var back = Part<ChangeToPreviousStateAction>("back");
        back.target = new VUKTarget(VUKTargetType.Named, "");
        Assert.Contains("target:Named target is empty!", Of(back));
        var enable = Part<EnableStateMachineAction>("enable");
        enable.target = new VUKTarget(VUKTargetType.None);
        Assert.Contains("target:No target is specified, nothing will happen.", Of(enable));
        var trigger = Part<ChangeStateTrigger>("trigger");
        Assert.Contains("stateName:State Name is blank.", Of(trigger));
        // A value that refers to a variable gets its text only when resolved, so naming a
        // reference is enough to silence the blank message.
        trigger.stateName = new StringValue(VUKTargetType.Local) { referenceName = "s" };
        Assert.DoesNotContain("stateName:State Name is blank.", Of(trigger));
        var has = Part<HasStateCondition>("has");
        has.target = new VUKTarget(VUKTargetType.None);
        Assert.Contains("target:No target is specified, nothing will happen.", Of(has));
        Assert.Contains("stateName:No stateName is specified, nothing will happen.", Of(has));
    }
}
