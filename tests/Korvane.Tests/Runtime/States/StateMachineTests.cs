/*
 * Exercises StateMachine and State by building small object trees, changing states and stepping
 * EngineLoop by hand, then comparing journal notes and announced state names with the expected
 * order. The fixtures supply machines, state objects and note actions that write to the shared
 * Note.Journal, which tests clear when they want to see just the effect of what follows.
 * EngineLoop.Step closes an open change; until then a request for another state is queued, which
 * is why so many tests step between changes. The multiplayer tests put a hook with fixed answers
 * on the machine's object to see which roles may run it and what gets reported.
 */
using Korvane.Engine;
using Korvane.Multiplayer;
using Korvane.VUK;
using static Korvane.Tests.Runtime.States.StateFixtures;

namespace Korvane.Tests.Runtime.States;

public class StateMachineTests
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so this runs before each one. The loop and
    /// the journal are static and would otherwise carry state from one test into the next.
    /// </summary>
    public StateMachineTests()
    {
        EngineLoop.Reset();
        Note.Journal.Clear();
    }

    /// <summary>
    /// The owner is the machine's own object, so the machine has no reason to replace the context;
    /// a foreign owner has its own test further down.
    /// </summary>
    private static VUKContext Ctx(StateMachine m) => new(m.GameObject);

    /// <summary>Each state gets a start note "name-in" and a stop note "name stop".</summary>
    private static StateMachine NotedMachine(params string[] states)
    {
        var machine = Machine("M", states);
        foreach (var name in states)
        {
            var state = StateObject(machine, name);
            // This note also writes when it is stopped, as "stop:A-in" for state A, so the journal
            // shows both the entering and the halting of a start action.
            NoteUnder(state, name + "-in");
            // The word "stop" at the end of the child's name is enough to make this a stop action.
            // It adds one entry when it runs and no "stop:" entry of its own.
            Child(state, name + " stop").AddComponent<InstantNote>();
        }
        return machine;
    }

    /// <summary>
    /// Records the state name carried by change events from the moment of subscription on. Data
    /// that is not a State, null included, is stored as null, so a machine left without a state
    /// shows up as a null entry. The returned list stays live and grows with later events.
    /// </summary>
    private static List<object?> Announcements(StateMachine machine)
    {
        var seen = new List<object?>();
        machine.Subscribe(StateMachine.ChangedStateEvent, e => seen.Add((e.data as State)?.GameObject.Name));
        return seen;
    }

    [Fact]
    public void AChangeLeavesTheOldStateThenEntersTheNewOneAndAnnouncesIt()
    {
        var machine = NotedMachine("A", "B");
        var seen = Announcements(machine);

        var enteredA = machine.ChangeState("A", Ctx(machine))!;
        // Ends the frame and so closes the change to A. Without it the change to B would be
        // queued, and A would still be current at the asserts.
        EngineLoop.Step();
        machine.ChangeState("B", Ctx(machine));

        // Leaving A first halts its start note ("stop:A-in"), then runs its stop action ("A
        // stop"); B's start action comes after both.
        Assert.Equal(["A-in", "stop:A-in", "A stop", "B-in"], Note.Journal);
        Assert.Equal(["A", "B"], seen);
        Assert.Equal("B", machine.CurrentStateName);
        Assert.Equal("A", machine.PreviousState!.GameObject.Name);
        Assert.True(enteredA.called, "the result of entering A resolves when A is left");
        Assert.Equal(true, enteredA.result);
    }

    [Fact]
    public void ChangingToTheCurrentStateLeavesAndEntersItAgain()
    {
        var machine = NotedMachine("A");
        var seen = Announcements(machine);
        machine.ChangeState("A", Ctx(machine));
        EngineLoop.Step();
        // A was entered in an earlier frame, so asking for it again is a full leave and enter.
        // Asking while the change to A is still open would queue nothing.
        machine.ChangeState("A", Ctx(machine));

        Assert.Equal(["A-in", "stop:A-in", "A stop", "A-in"], Note.Journal);
        Assert.Equal(["A", "A"], seen);
        Assert.Same(machine.CurrentState, machine.PreviousState);
    }

    /// <summary>
    /// The first change applies at once and opens a change; B and C wait in the queue and leave it
    /// one per Step. So A is current before the first step, B after it and C after the second.
    /// </summary>
    [Fact]
    public void ChangesDuringAChangeAreAppliedOnePerFrameEnd()
    {
        var machine = Machine("M", "A", "B", "C");
        var a = machine.ChangeState("A", Ctx(machine))!;
        var b = machine.ChangeState("B", Ctx(machine))!;
        var c = machine.ChangeState("C", Ctx(machine))!;
        var again = machine.ChangeState("A", Ctx(machine))!; // the state being changed to: nothing queued

        Assert.Equal("A", machine.CurrentStateName);
        // The repeated request for A gets a result that is already called, so a caller waiting on
        // it is not held up until A is left.
        Assert.True(again.called);
        Assert.Equal(2, machine.queuedStates!.Count);

        EngineLoop.Step();
        Assert.Equal("B", machine.CurrentStateName);
        Assert.True(a.called);
        Assert.False(b.called, "B's result waits until B is left");

        EngineLoop.Step();
        Assert.Equal("C", machine.CurrentStateName);
        Assert.True(b.called);
        Assert.False(c.called);

        // Applying C in the previous step opened a change of its own. It takes one more frame end
        // with an empty queue before changingState drops.
        EngineLoop.Step();
        Assert.False(machine.changingState);
    }

    [Fact]
    public void AChangeAskedForByAnEnteredStateIsQueued()
    {
        var machine = Machine("M", "A", "B");
        // This start action asks for B while the change to A is still open, so the request must go
        // to the queue. If it were applied on the spot, B would already be current before the
        // step.
        Child(StateObject(machine, "A"), "go on").AddComponent<ChangeOnRun>().to = "B";

        machine.ChangeState("A", Ctx(machine));
        Assert.Equal("A", machine.CurrentStateName);
        EngineLoop.Step();
        Assert.Equal("B", machine.CurrentStateName);
    }

    [Fact]
    public void OnAnInactiveObjectAChangeSwapsStatesAndTheEnableHookEntersIt()
    {
        var machine = NotedMachine("A", "B");
        machine.InitialState.value = "A";
        machine.Run();
        EngineLoop.Step();
        var seen = Announcements(machine);
        Note.Journal.Clear();

        // Deactivating the object runs A's stop actions and clears the current state, but
        // announces nothing, as the empty list below shows. Disabling the component of a running
        // machine does announce null.
        machine.GameObject.SetActive(false);
        Assert.Equal(["stop:A-in", "A stop"], Note.Journal);
        Assert.Null(machine.CurrentState);

        Note.Journal.Clear();
        // While the machine's own object is inactive, a change just swaps the current state: the
        // result is already called, no action runs and no event fires.
        var result = machine.ChangeState("B", Ctx(machine))!;
        Assert.True(result.called);
        Assert.Equal("B", machine.CurrentStateName);
        Assert.Empty(Note.Journal);
        Assert.Empty(seen);

        // Activation runs the start action that the swap left out. The state is thus entered
        // although the machine does not count as running afterwards.
        machine.GameObject.SetActive(true);
        Assert.Equal(["B-in"], Note.Journal);
        Assert.False(machine.IsRunning);
    }

    [Fact]
    public void DisablingARunningMachineRunsTheStopActionsOnceAndReEnablingEntersNoState()
    {
        var machine = NotedMachine("A");
        // An action directly under the machine belongs to no state and starts with the machine
        // itself, after the start action of the initial state.
        NoteUnder(machine.GameObject, "machine-in");
        machine.InitialState.value = "A";
        machine.Run();
        Assert.Equal(["A-in", "machine-in"], Note.Journal);
        EngineLoop.Step();
        var seen = Announcements(machine);
        Note.Journal.Clear();

        machine.Enabled = false;
        // The way down keeps the same order as the way up: the state's actions are dealt with
        // first, then the machine's own. Each entry appearing once proves that disabling does not
        // stop things twice.
        Assert.Equal(["stop:A-in", "A stop", "stop:machine-in"], Note.Journal);
        Assert.Null(machine.CurrentState);
        Assert.Equal("A", machine.PreviousState!.GameObject.Name);
        Assert.False(machine.IsRunning);
        // The single null entry is the announcement that no state is current any more.
        Assert.Equal([null], seen);

        Note.Journal.Clear();
        machine.Enabled = true;
        // Enabling restarts the machine's own action but enters no state and leaves IsRunning
        // false. It takes another Run to get back to the initial state.
        Assert.Equal(["machine-in"], Note.Journal);
        Assert.Null(machine.CurrentState);
        Assert.False(machine.IsRunning);

        machine.Run();
        Assert.Equal("A", machine.CurrentStateName);
    }

    /// <summary>
    /// Covers two ways of being off: the component disabled, or a parent inactive while the
    /// machine's own object is still switched on itself. In both, ChangeState enters the state
    /// fully and at once, unlike on an object that is itself inactive, where the entering waits for
    /// activation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStateEnteredWhileTheMachineWasOffIsNotEnteredAgainOnEnable(bool underInactiveParent)
    {
        var parent = new GameObject("Parent");
        var machine = NotedMachine("A", "B");
        machine.Transform.SetParent(parent.Transform, false);
        // No initial state is named, so the machine runs with no current state and writes nothing
        // to the journal.
        machine.Run();
        EngineLoop.Step();
        if (underInactiveParent) parent.SetActive(false);
        else machine.Enabled = false;
        Note.Journal.Clear();

        var entered = machine.ChangeState("B", Ctx(machine))!;
        Assert.Equal(["B-in"], Note.Journal);
        if (underInactiveParent) parent.SetActive(true);
        else machine.Enabled = true;

        // A second "B-in" here would mean that coming back on had entered B again.
        Assert.Equal(["B-in"], Note.Journal);
        // Closes the change to B, so that the following change leaves B at once and does not wait
        // in the queue.
        EngineLoop.Step();
        machine.ChangeState("A", Ctx(machine));
        Assert.True(entered.called, "the result of entering B resolves when B is left");
    }

    [Fact]
    public void AMachineThatNeverRanForwardsNothingOnEnableOrDisable()
    {
        var machine = NotedMachine("A");
        var events = new List<string>();
        machine.Subscribe("Enabled", e => events.Add(e.name));
        machine.Subscribe("Disabled", e => events.Add(e.name));
        // ChangeState works without Run, which gives a machine that has a current state but has
        // never been running.
        machine.ChangeState("A", Ctx(machine));
        EngineLoop.Step();
        Note.Journal.Clear();

        machine.Enabled = false;
        machine.Enabled = true;

        // Forwarding enable and disable depends on the machine having run. Here no event fires,
        // A's actions are neither stopped nor restarted, and A stays current.
        Assert.Empty(events);
        Assert.Empty(Note.Journal);
        Assert.Equal("A", machine.CurrentStateName);
    }

    [Fact]
    public void StoppingAMachineWithoutAStateAnnouncesNone()
    {
        var machine = Machine("M", "A");
        machine.Run();
        var seen = Announcements(machine);
        machine.Stop();
        // Stop announces null even though there was no state to leave, so a listener cannot take
        // null as proof that a state has just ended.
        Assert.Equal([null], seen);
        Assert.Null(machine.PreviousState);
    }

    [Fact]
    public void RunBeforeStartUpWaitsForTheConductorAndAStopInBetweenDoesNotPreventIt()
    {
        // The conductor exists but has not started, because no frame has been stepped since it was
        // made. That puts the Run below into waiting.
        MakeConductor();
        var machine = Machine("M", "A");
        machine.InitialState.value = "A";

        machine.Run();
        // Stop acts on a running machine and this one is still waiting, so the pending Run
        // survives and takes effect once start-up is done.
        machine.Stop();
        Assert.False(machine.IsRunning);
        Assert.Null(machine.CurrentState);

        EngineLoop.Step(); // the conductor starts and finishes start-up
        Assert.True(machine.IsRunning);
        Assert.Equal("A", machine.CurrentStateName);
    }

    [Fact]
    public void RunOnStartEntersTheInitialStateOnTheFirstFrame()
    {
        var machine = Machine("M", runOnStart: true, "A", "B");
        machine.InitialState.value = "B";
        // The flag acts on the first frame and not on creation, so there is still time to set the
        // initial state after building the machine.
        Assert.Null(machine.CurrentState);
        EngineLoop.Step();
        Assert.True(machine.IsRunning);
        Assert.Equal("B", machine.CurrentStateName);
    }

    [Fact]
    public void AChangeUnderAnInactiveParentIsFinishedOnceTheParentIsActive()
    {
        var parent = new GameObject("Parent");
        var machine = Machine("M", "A", "B");
        machine.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);

        // A becomes current at once even below an inactive parent; B finds that change still open
        // and is queued.
        machine.ChangeState("A", Ctx(machine));
        machine.ChangeState("B", Ctx(machine));
        EngineLoop.Step();
        // A frame end does not close the change while the parent is inactive. The change stays
        // open and B keeps its place in the queue.
        Assert.True(machine.changingState);
        Assert.Equal("A", machine.CurrentStateName);

        parent.SetActive(true);
        // The first step after activation applies B from the queue and the second closes B's own
        // change.
        EngineLoop.Step();
        Assert.Equal("B", machine.CurrentStateName);
        EngineLoop.Step();
        Assert.False(machine.changingState);
    }

    [Fact]
    public void ANeverRunMachineDeactivatedBeforeTheFrameEndDoesNotStayFrozen()
    {
        var machine = Machine("M", "A", "B");
        machine.ChangeState("A", Ctx(machine));
        // The object goes inactive before the frame end that would close the change to A. If
        // changingState then stayed set for good, each later change would be queued and never
        // applied.
        machine.GameObject.SetActive(false);
        EngineLoop.Step();
        machine.GameObject.SetActive(true);

        machine.ChangeState("B", Ctx(machine));
        // The step allows for B being applied at once or from the queue; what counts is that frame
        // ends work again.
        EngineLoop.Step();
        Assert.Equal("B", machine.CurrentStateName);
        EngineLoop.Step();
        Assert.False(machine.changingState);
    }

    [Fact]
    public void UnknownNamesAndChildrenWithoutAStateChangeNothing()
    {
        var machine = Machine("M", "A");
        Child(machine.GameObject, "Decor");
        using var log = EngineLog.Capture();

        // No child is called "Nope", while "Decor" is a child that carries no State. Both requests
        // return null in place of a result, and each case has its own log message.
        Assert.Null(machine.ChangeState("Nope", Ctx(machine)));
        Assert.Null(machine.ChangeState("Decor", Ctx(machine)));
        // The setter looks the name up as well, and a name that is not found leaves the machine
        // without a current state, as before.
        machine.CurrentStateName = "Nope";

        Assert.Null(machine.CurrentState);
        Assert.True(log.Contains("Couldn't find state Nope"));
        Assert.True(log.Contains("Wasn't a state Decor"));
    }

    [Fact]
    public void AnInactiveChildStateCanBeMadeCurrentByName()
    {
        var machine = Machine("M", "A", "Hidden");
        StateObject(machine, "Hidden").SetActive(false);
        // The States list leaves the inactive child out, so the setter has to find it by another
        // route than that list.
        Assert.DoesNotContain(machine.States, s => s.GameObject.Name == "Hidden");
        machine.CurrentStateName = "Hidden";
        Assert.Equal("Hidden", machine.CurrentStateName);
    }

    [Fact]
    public void ChildActionsAreSortedIntoStartAndStopListsByFlagsAndName()
    {
        var machine = Machine("M", "A");
        var state = StateObject(machine, "A").GetComponent<State>()!;
        var plain = NoteUnder(state.GameObject, "plain");
        // Ending in "STOP" makes this a stop action although no flag is set here, and the capitals
        // show that letter case does not matter.
        var named = NoteUnder(state.GameObject, "On STOP");
        var flagged = NoteUnder(state.GameObject, "flagged");
        flagged.actionTypes = VUKActionType.Stop;
        var other = NoteUnder(state.GameObject, "other");
        // A note flagged Else alone ends up in neither of the state's lists.
        other.actionTypes = VUKActionType.Else;
        var machineStop = NoteUnder(machine.GameObject, "machine");
        machineStop.actionTypes = VUKActionType.Stop | VUKActionType.Else;
        // Under the machine, a name that merely begins with "stop" still gives a start action,
        // whereas the flagged note above is kept out of the start list.
        var machineStart = NoteUnder(machine.GameObject, "stop-named but runs");

        Assert.Equal([plain], state.StartActions);
        // The order is that of the children, not of the rule that matched: the note sorted by name
        // was added before the one sorted by flag.
        Assert.Equal([named, flagged], state.StopActions);
        Assert.Equal([machineStart], machine.StartActions);
    }

    [Fact]
    public void TheTemplateCopiesMissingStatesOnceAndOtherChildrenOnEveryRun()
    {
        var template = Machine("Template", "A", "X");
        template.InitialState.value = "X";
        Child(template.GameObject, "Decor");
        var machine = Machine("M", "A");
        machine.template = template;

        machine.Run();
        // The machine had no initial state name of its own, so Run takes over the template's "X"
        // and then enters the state it has just copied.
        Assert.Equal("X", machine.InitialState.value);
        Assert.Equal("X", machine.CurrentStateName);
        machine.Stop();
        machine.Run();

        var names = machine.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // The first Run skips A, which the machine already has, and adds X and Decor. The second
        // finds A and X present and adds just Decor, which has no State to match by name, hence
        // twice.
        Assert.Equal(["A", "X", "Decor", "Decor"], names);
    }

    [Fact]
    public void TemplatesThatHoldTheirOwnUserAreRefusedWithAWarning()
    {
        using var log = EngineLog.Capture();
        var machine = Machine("M", "A");
        machine.template = machine;
        machine.Run();
        // The count of one is the machine's own child A; copying itself would have added more
        // children.
        Assert.Equal(1, machine.Transform.ChildCount);

        var root = new GameObject("Root");
        // Keeping the root inactive puts off the creation of both states until the inner one's
        // template is set, because a State copies its template's children on creation.
        root.SetActive(false);
        var outer = root.AddComponent<State>();
        Child(root, "inside").AddComponent<State>().template = outer;
        root.SetActive(true);

        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal(0, root.Transform.GetChild(0).ChildCount);
        // One warning comes from the machine that is its own template, the other from the inner
        // state whose template sits on its parent.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("is its own object or one of its parents")));
    }

    [Theory]
    [InlineData("object", new[] { "A" })]
    [InlineData("component", new[] { "A" })]
    [InlineData("child", new[] { "A", "X" })]
    public void ADestroyedTemplateOrTemplateChildIsNotCopied(string destroyed, string[] expected)
    {
        var template = Machine("Template", "A", "X");
        var decor = Child(template.GameObject, "Decor");
        var machine = Machine("M", "A");
        machine.template = template;
        // No frame is stepped between Destroy and Run, so a destroyed object has to count as gone
        // straight away. Losing the object or the component costs the whole template, while losing
        // Decor still lets X be copied.
        EngineObject.Destroy(destroyed switch
        {
            "object" => template.GameObject,
            "component" => template,
            _ => decor,
        });

        machine.Run();

        Assert.True(machine.IsRunning);
        Assert.Equal(expected, machine.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void AStateWhoseTemplateIsGoneCopiesNothing()
    {
        var template = new GameObject("Shared");
        var shared = template.AddComponent<State>();
        NoteUnder(template, "shared-in");
        EngineObject.Destroy(template);
        var machine = Machine("M");
        var go = Child(machine.GameObject, "A");
        go.SetActive(false);
        go.AddComponent<State>().template = shared;
        // Capturing starts just before activation, so the empty log covers the moment of creation:
        // a template that is gone is passed over without a message, unlike one that holds its own
        // user.
        using var log = EngineLog.Capture();
        go.SetActive(true);

        Assert.Equal(0, go.Transform.ChildCount);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AStateCopiesItsTemplatesChildrenWhenCreated()
    {
        var template = new GameObject("Shared");
        var shared = template.AddComponent<State>();
        NoteUnder(template, "shared-in");
        var machine = Machine("M");
        var go = Child(machine.GameObject, "A");
        // On an active object the State would be created as soon as it is added, before its
        // template is known. Activating it afterwards makes the copy happen with the template in
        // place.
        go.SetActive(false);
        go.AddComponent<State>().template = shared;
        go.SetActive(true);

        // Children copied into a state keep the "(Clone)" suffix, whereas those copied into a
        // machine show up under their plain names. The journal below uses the suffixed name too.
        Assert.Equal(["shared-in(Clone)"], go.Transform.Children.Select(c => c.GameObject.Name));
        machine.ChangeState("A", Ctx(machine));
        Assert.Equal(["shared-in(Clone)"], Note.Journal);
    }

    [Fact]
    public void AContextOfAnotherOwnerIsReplacedButItsVariablesAreShared()
    {
        var machine = Machine("M", "A");
        var recorder = Child(StateObject(machine, "A"), "rec").AddComponent<Korvane.Tests.Runtime.Services.RecordingAction>();
        var caller = new VUKContext(new GameObject("Caller"));

        machine.ChangeState("A", caller);

        // The action sees the machine's object as owner but the caller's very own scope object, so
        // a variable set on one side is visible on the other.
        Assert.Same(machine.GameObject, recorder.context!.owner);
        Assert.Same(caller.scope, recorder.context.scope);
    }

    [Fact]
    public void AMachineAuthoredInASceneFileEntersItsInitialStateOnTheFirstFrame()
    {
        using var log = EngineLog.Capture();
        // Nothing here calls Run and there is no runOnStart in the scene text, yet the loaded
        // machine enters its state by itself on the next step. Note that "Shut" is the second
        // child, so the name decides and not the order.
        SceneManager.LoadSceneFromJson("Doors", """
            { "objects": [ { "name": "Door", "components": [ { "type": "StateMachine", "InitialState": { "value": "Shut" } } ],
                "children": [ { "name": "Open", "components": [ { "type": "State" } ] },
                              { "name": "Shut", "components": [ { "type": "State" } ] } ] } ] }
            """);
        EngineLoop.Step();

        var machine = GameObject.Find("Door")!.GetComponent<StateMachine>()!;
        Assert.Equal("Shut", machine.CurrentStateName);
        // The scene text gives just a value for InitialState; its type is State all the same.
        Assert.Equal(typeof(State), machine.InitialState.type);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("ignored"));
    }

    [Fact]
    public void ValidationNamesDuplicatesAMissingInitialStateAndDoubleStorage()
    {
        // Two children share the name A and no initial state is named, so one call has to report
        // both findings.
        var machine = Machine("M", "A", "A");
        var results = machine.Validate();
        Assert.Contains(results, r => r.name == "states" && r.message.StartsWith("More than one state has the name A."));
        Assert.Contains(results, r => r.name == "InitialState" && r.message == "Initial State Name is not set, no state will be started.");

        machine.InitialState.value = "Missing";
        // A storage level on either component alone is not the case tested; the message needs both
        // on the same object to have one.
        machine.storageLevel = Korvane.Storage.StorageLevel.Global;
        machine.GameObject.AddComponent<Korvane.VUK.Values.ValueHolder>().storageLevel = Korvane.Storage.StorageLevel.Global;
        results = machine.Validate();
        Assert.Contains(results, r => r.message == "State named 'Missing' does not exist. Please create it or update the field.");
        Assert.Contains(results, r => r.message == "Can't set a Storage Level on both StateMachine and ValueHolder on the same object.");

        var lone = new GameObject("Lone").AddComponent<State>();
        Assert.Contains(lone.Validate(), r => r.message == "Please move this State to be a child of a State Machine.");
    }
}

/// <summary>A multiplayer hook with fixed answers that records the changes reported to it.</summary>
internal sealed class FakeEntity : VUKComponent, IMultiplayerEntity
{
    /// <summary>
    /// Tests set these to choose the hook's role. Left alone, they describe a hook with no role at
    /// all and no server state.
    /// </summary>
    public bool server, client, localPlayer;
    public string? serverState;
    public readonly List<string> reported = new();

    public bool IsServer => server;
    public bool IsClient => client;
    public bool IsLocalPlayer => localPlayer;
    public string? CurrentState => serverState;
    /// <summary>
    /// Keeps just the name, in call order. The other calls do nothing, so tests cannot observe them
    /// through this class.
    /// </summary>
    public void ChangeState(string stateName, VUKContext context) => reported.Add(stateName);
    public void RunAction(string path, VUKContext context) { }
    public void SendEvent<T>(string eventName, T value) { }
    public void SetValue<T>(string namespaceName, T value) { }
}

public class StateMachineMultiplayerTests
{
    public StateMachineMultiplayerTests() => EngineLoop.Reset();

    /// <summary>
    /// The columns are behavior, server, client, local player and whether Run takes effect.
    /// LocalPlayerOnly refuses even a hook that is both server and client, and ServerAndClient runs
    /// with all three answers false.
    /// </summary>
    [Theory]
    [InlineData(StateMachineMultiplayerBehavior.ServerOnly, false, true, false, false)]
    [InlineData(StateMachineMultiplayerBehavior.ServerOnly, true, false, false, true)]
    [InlineData(StateMachineMultiplayerBehavior.ClientOnly, true, false, false, false)]
    [InlineData(StateMachineMultiplayerBehavior.ClientOnly, false, true, false, true)]
    [InlineData(StateMachineMultiplayerBehavior.LocalPlayerOnly, true, true, false, false)]
    [InlineData(StateMachineMultiplayerBehavior.LocalPlayerOnly, false, false, true, true)]
    [InlineData(StateMachineMultiplayerBehavior.ServerAndClient, false, false, false, true)]
    public void TheHookGatesRunning(StateMachineMultiplayerBehavior behavior, bool server, bool client, bool local, bool runs)
    {
        MakeConductor();
        // Finishes the conductor's start-up first; otherwise Run would wait for it, and IsRunning
        // would be false whatever the hook says.
        EngineLoop.Step();
        var machine = Machine("M", "A");
        var entity = machine.GameObject.AddComponent<FakeEntity>();
        (entity.server, entity.client, entity.localPlayer) = (server, client, local);
        machine.multiplayerBehavior = behavior;

        machine.Run();
        Assert.Equal(runs, machine.IsRunning);
    }

    [Fact]
    public void WithoutAConductorTheHookIsIgnored()
    {
        var machine = Machine("M", "A");
        // The hook answers false to everything, which would keep a ServerOnly machine from running
        // if there were a conductor.
        machine.GameObject.AddComponent<FakeEntity>();
        machine.multiplayerBehavior = StateMachineMultiplayerBehavior.ServerOnly;
        machine.Run();
        Assert.True(machine.IsRunning);
    }

    [Fact]
    public void AClientStartsInTheServersStateAndReportsEveryChange()
    {
        MakeConductor();
        EngineLoop.Step();
        var machine = Machine("M", "A", "B");
        machine.InitialState.value = "A";
        var entity = machine.GameObject.AddComponent<FakeEntity>();
        (entity.client, entity.serverState) = (true, "B");
        machine.multiplayerBehavior = StateMachineMultiplayerBehavior.ServerDeterminesState;

        machine.Run();
        // The server's state B wins over the initial state A that the machine names itself.
        Assert.Equal("B", machine.CurrentStateName);
        EngineLoop.Step();
        machine.ChangeState("A", new VUKContext(machine.GameObject));
        // The start in B is reported as well, although that state came from the server in the
        // first place; the later change to A follows it.
        Assert.Equal(["B", "A"], entity.reported);
    }
}
