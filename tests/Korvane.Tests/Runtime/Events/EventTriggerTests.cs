/*
 * Tests the pair that connects events to triggers and actions: one side listens for a named event,
 * the other fires it. The constructor gives both the name "Ping" and prepares an object with its
 * own event manager; a test then picks targets, starts listening and runs the action or fires by
 * hand. A target of none means the global bus, while other targets mean the managers on the
 * objects they resolve to. What the trigger reports, its state and target list, collects in one
 * list.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Runtime.Events;

public sealed class EventTriggerTests
{
    private readonly GameObject owner;
    private readonly GameObject x;
    private readonly EventTrigger trigger;
    private readonly FireEventAction fire;
    private readonly List<(bool State, List<GameObject>? Targets)> heard = new();

    /// <summary>
    /// Targets are left for the tests to choose before they listen or run. X carries a manager from
    /// the start, so that a target naming it has a bus to reach.
    /// </summary>
    public EventTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("owner");
        x = new GameObject("X");
        x.AddComponent<VUKEventManager>();
        trigger = Tree.Add<EventTrigger>(owner, "hear");
        trigger.eventName = new StringValue("Ping");
        fire = Tree.Add<FireEventAction>(owner, "shout");
        fire.eventName = new StringValue("Ping");
    }

    /// <summary>
    /// Starts the trigger with its present settings, so targets and the event name have to be set
    /// beforehand. Without a context it runs as the owner object.
    /// </summary>
    private void Listen(VUKContext? context = null) =>
        trigger.StartListening(context ?? new VUKContext(owner), (_, state, targets) => heard.Add((state, targets)));

    [Fact]
    public void A_global_firing_reaches_a_global_listener_with_the_firing_owner_and_the_run_context_as_data()
    {
        trigger.target = new VUKTarget(VUKTargetType.None);
        fire.target = new VUKTarget(VUKTargetType.None);
        Listen();
        VUKEvent? seen = null;
        VUKEventManager.SubscribeGlobal("Ping", e => seen = e);
        var sender = new GameObject("sender");
        var runContext = new VUKContext(sender);
        fire.Run(runContext);
        var (state, targets) = Assert.Single(heard);
        Assert.True(state);
        // The listener's target is the object that fired, taken from the event and not from the
        // context the trigger was started with.
        Assert.Equal(new[] { sender }, targets);
        Assert.Same(runContext, seen!.data);
        Assert.Same(sender, seen.context!.owner);
        // The run context travels as the event's data. The event's own context is a separate one
        // that merely shares the owner, so a handler wanting the sender's scope has to read the
        // data.
        Assert.NotSame(runContext, seen.context);
    }

    [Fact]
    public void A_firing_on_an_object_reaches_a_listener_on_that_object()
    {
        trigger.target = new VUKTarget(VUKTargetType.Named, "X");
        fire.target = new VUKTarget(VUKTargetType.Named, "X");
        Listen();
        VUKEvent? seen = null;
        x.GetComponent<VUKEventManager>()!.Subscribe("Ping", e => seen = e);
        var runContext = new VUKContext(owner);
        fire.Run(runContext);
        Assert.Equal(new[] { x }, Assert.Single(heard).Targets);
        Assert.Same(runContext, seen!.data);
        // Fired on an object, the event belongs to that object and not to the one running the
        // action, so the listener is given X as its target.
        Assert.Same(x, seen.context!.owner);

        // Another name, or the global bus, is not heard.
        VUKEventManager.FireGlobalEvent(owner, "Ping", null);
        x.GetComponent<VUKEventManager>()!.FireEvent("Pong", null);
        Assert.Single(heard);
    }

    [Fact]
    public void Every_manager_is_heard_but_the_action_fires_on_the_first_only()
    {
        // Gives X a second manager. The trigger subscribes to both, but the action fires on the
        // first, so its run adds one entry and the firing by hand on the second manager adds the
        // other.
        x.AddComponent<VUKEventManager>();
        trigger.target = new VUKTarget(VUKTargetType.Named, "X");
        fire.target = new VUKTarget(VUKTargetType.Named, "X");
        Listen();
        Assert.Equal(2, trigger.subscriptions!.Count);
        fire.Run(new VUKContext(owner));
        Assert.Single(heard);
        x.GetComponents<VUKEventManager>()[1].FireEvent("Ping", null);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_target_named_twice_is_listened_to_twice()
    {
        trigger.target = new VUKTarget(VUKTargetType.Targeted);
        fire.target = new VUKTarget(VUKTargetType.Named, "X");
        // The target list is not freed of duplicates: X twice makes two subscriptions on one
        // manager, and a single firing is reported twice.
        Listen(new VUKContext(owner, new[] { x, x }));
        fire.Run(new VUKContext(owner));
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Stopping_and_fire_once_unsubscribe_everything()
    {
        trigger.target = new VUKTarget(VUKTargetType.None);
        // The first firing is reported and ends the listening, which drops the subscriptions, so
        // the second goes unheard.
        trigger.fireOnce = true;
        Listen();
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
        VUKEventManager.FireGlobalEvent(owner, "Ping", null);
        VUKEventManager.FireGlobalEvent(owner, "Ping", null);
        Assert.Single(heard);
        Assert.False(trigger.IsListening);
        Assert.Null(trigger.subscriptions);
    }

    [Fact]
    public void The_action_reads_a_variable_name_at_each_run_and_the_trigger_when_it_starts()
    {
        trigger.target = new VUKTarget(VUKTargetType.None);
        fire.target = new VUKTarget(VUKTargetType.None);
        var context = new VUKContext(owner);
        context.scope["which"] = new StringValue("Ping");
        trigger.eventName = new StringValue(VUKTargetType.Local) { referenceName = "which" };
        fire.eventName = new StringValue(VUKTargetType.Local) { referenceName = "which" };
        Listen(context);
        // The variable changes from "Ping" to "Pong" after listening began. The trigger keeps the
        // name it read at the start, while the action reads it again when run, so the firing goes
        // to "Pong" and the trigger hears nothing.
        context.scope["which"] = new StringValue("Pong");
        var pongs = 0;
        VUKEventManager.SubscribeGlobal("Pong", _ => pongs++);
        fire.Run(context);
        Assert.Equal(1, pongs);
        Assert.Empty(heard);
    }

    [Fact]
    public void An_object_without_a_manager_is_skipped_and_an_empty_name_is_warned_about()
    {
        var plain = new GameObject("plain");
        trigger.target = new VUKTarget(VUKTargetType.Named, "plain");
        Listen();
        // Empty but not null: the trigger is listening, with nothing to listen to.
        Assert.Empty(trigger.subscriptions!);
        // Ends the first round so that the trigger can be started again with other settings.
        trigger.StopListening();

        using var log = EngineLog.Capture();
        trigger.target = new VUKTarget(VUKTargetType.None);
        trigger.eventName = new StringValue((string?)null);
        Listen();
        Assert.Empty(trigger.subscriptions!);
        fire.target = new VUKTarget(VUKTargetType.Named, "X");
        fire.eventName = new StringValue("");
        fire.Run(new VUKContext(owner));
        // One warning comes from starting the trigger with a null name, the other from running the
        // action with an empty one. Validation reports the same problem as a result below, after
        // the count has been taken.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("is empty, so nothing will happen")));
        Assert.Contains(fire.Validate(), r => r.name == "eventName" && r.message == "The event name is empty, so nothing will happen.");
        Assert.NotNull(plain);
    }

    [Fact]
    public void A_triggered_action_driven_by_it_never_runs_its_else_branch()
    {
        // The container takes its parts from child objects: a trigger, an action and one under the
        // name "else". Running it starts the listening; the event then runs the action.
        var container = Tree.Add<TriggeredAction>(owner, "on ping");
        var hear = Tree.Add<EventTrigger>(container.GameObject, "hear");
        hear.target = new VUKTarget(VUKTargetType.None);
        hear.eventName = new StringValue("Ping");
        var act = Tree.Add<ProbeInstant>(container.GameObject, "act");
        var otherwise = Tree.Add<ProbeInstant>(container.GameObject, "else");
        container.Run(new VUKContext(owner));
        VUKEventManager.FireGlobalEvent(x, "Ping", null);
        VUKEventManager.FireGlobalEvent(x, "Ping", null);
        Assert.Equal(2, act.contexts.Count);
        // A global firing carries its source as context owner, so X becomes the target that the
        // action works with.
        Assert.Equal(new[] { x }, act.contexts[0].targets);
        // The trigger reports going on but not going off, so two firings run the action twice and
        // the other branch not at all.
        Assert.Empty(otherwise.contexts);
    }
}
