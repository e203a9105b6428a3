/*
 * Checks how a CollisionTrigger turns contacts, reported by the VUKEventManager of each target,
 * into firings. With isTrigger set it follows overlaps and fires when its list of colliding
 * objects starts or stops being empty; otherwise it follows solid collisions and announces the
 * list at each counted entry. Tests either move real bodies and step until something happens, or
 * call FireEvent with prepared data to fix the order exactly. The constructor resets the loop and
 * builds one owner and one trigger, and Listen must follow the settings, since targets are
 * resolved when listening starts.
 */
using System.Numerics;
using Korvane.Areas;
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.Tests.Runtime.Services;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Library.Triggers.ContactFixture;

namespace Korvane.Tests.Library.Triggers;

public sealed class CollisionTriggerTests
{
    private readonly GameObject owner;
    private readonly CollisionTrigger trigger;
    private readonly Journal journal = new();

    public CollisionTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        trigger = Tree.Add<CollisionTrigger>(owner, "touch");
    }

    /// <summary>
    /// Without a context the trigger knows just its owner. Tests that use the Targeted type pass a
    /// context that holds the objects.
    /// </summary>
    private Deferred Listen(VUKContext? context = null) => trigger.StartListening(context ?? new VUKContext(owner), journal.Hear);

    private static GameObject Far(GameObject ball)
    {
        // Moving the ball alone reports nothing; the exit comes in a later step, so callers follow
        // this with StepUntil.
        ball.Transform.Position = new Vector3(50, 0, 0);
        return ball;
    }

    [Fact]
    public void Overlaps_fire_on_at_the_first_entry_and_off_at_the_last_exit_with_the_one_growing_list()
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(4, 2, 4));
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.isTrigger = true;
        var a = Ball("A", new Vector3(-20, 0, 0));
        var b = Ball("B", new Vector3(20, 0, 0));
        // Lets the bodies settle in their places outside the zone before anything listens.
        EngineLoop.RunFrames(2);
        Listen();

        a.Transform.Position = new Vector3(-1, 0, 0);
        StepUntil(() => journal.Fires.Count == 1);
        b.Transform.Position = new Vector3(1, 0, 0);
        // B's arrival fires nothing, so the wait has to watch the list and not the journal.
        StepUntil(() => trigger.colliding!.Count == 2);
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);
        // The list handed out is the trigger's own: it now holds the second arrival too.
        Assert.Same(trigger.colliding, journal.Fires[0].Targets);
        // Lines keeps the text made at the moment of firing, "ON[A]", whereas Targets is the live
        // list and has both by now.
        Assert.Equal(new[] { a, b }, journal.Fires[0].Targets);

        Far(a);
        StepUntil(() => trigger.colliding!.Count == 1);
        // A left while B is still inside, so nothing may fire. The extra frames give a wrong OFF
        // the time to show up.
        EngineLoop.RunFrames(2);
        Assert.Single(journal.Fires);

        Far(b);
        StepUntil(() => journal.Fires.Count == 2);
        Assert.Equal(new[] { "ON[A]", "OFF[]" }, journal.Lines);
        Assert.True(trigger.IsListening);
        Assert.Same(zone.GetComponent<VUKEventManager>(), trigger.subscriptions![0].manager);
    }

    [Fact]
    public void Solid_collisions_announce_the_whole_list_at_every_entry_and_off_whenever_an_exit_leaves_it_empty()
    {
        var floor = Floor();
        // The records are real collision data kept for replay by hand, so the order of entries and
        // exits does not depend on the physics.
        var records = LandingRecords(floor, "Left", "Right");
        var manager = floor.GetComponent<VUKEventManager>()!;
        trigger.target = new VUKTarget(VUKTargetType.Named, "Floor");
        Listen();

        manager.FireEvent("OnCollisionEnter", records["Left"]);
        manager.FireEvent("OnCollisionEnter", records["Right"]);
        // Left is already in the list and is not added twice, yet the entry is announced again.
        manager.FireEvent("OnCollisionEnter", records["Left"]);
        // Left remains, so this exit is silent. The next one empties the list and fires OFF.
        manager.FireEvent("OnCollisionExit", records["Right exit"]);
        manager.FireEvent("OnCollisionExit", records["Left exit"]);
        // Not edge-detected: an exit of something never counted still finds the list empty.
        manager.FireEvent("OnCollisionExit", records["Right exit"]);

        Assert.Equal(new[] { "ON[Left]", "ON[Left,Right]", "ON[Left,Right]", "OFF[]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void Real_landings_reach_the_trigger_through_the_floors_manager()
    {
        Floor();
        trigger.target = new VUKTarget(VUKTargetType.Named, "Floor");
        Listen();
        // Not kinematic, so the ball falls onto the floor by itself and the contact comes from the
        // physics.
        var ball = Ball("Ball", new Vector3(0, 2, 0), kinematic: false);

        StepUntil(() => journal.Fires.Count > 0);
        Assert.Equal(new[] { "ON[Ball]" }, journal.Lines);
        // Destroying the ball has to count as an exit, or the trigger would stay on for an object
        // that no longer exists.
        EngineObject.Destroy(ball);
        StepUntil(() => journal.Fires.Count == 2);
        Assert.Equal("OFF[]", journal.Lines.Last());
    }

    [Fact]
    public void With_a_collide_target_other_overlaps_change_nothing()
    {
        var zone = Zone("Zone", Vector3.Zero, Vector3.One);
        var manager = zone.GetComponent<VUKEventManager>()!;
        // Both balls stand 30 units away, so the only events are the ones fired by hand.
        var wanted = Ball("Wanted", new Vector3(30, 0, 0)).GetComponent<Collider>()!;
        var other = Ball("Other", new Vector3(-30, 0, 0)).GetComponent<Collider>()!;
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.collideTarget = new VUKTarget(VUKTargetType.Named, "Wanted");
        trigger.isTrigger = true;
        Listen();

        manager.FireEvent("OnTriggerEnter", other);
        Assert.Empty(journal.Fires);
        manager.FireEvent("OnTriggerEnter", wanted);
        // Neither the exit nor the entry of Other touches the list, and overlaps fire only when it
        // starts or stops being empty.
        manager.FireEvent("OnTriggerExit", other);
        manager.FireEvent("OnTriggerEnter", other);
        Assert.Equal(new[] { "ON[Wanted]" }, journal.Lines);
        manager.FireEvent("OnTriggerExit", wanted);
        Assert.Equal(new[] { "ON[Wanted]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void With_a_collide_target_other_collisions_re_announce_the_list_and_their_exits_fire_off_while_it_is_empty()
    {
        var floor = Floor();
        var records = LandingRecords(floor, "Wanted", "Other");
        var manager = floor.GetComponent<VUKEventManager>()!;
        trigger.target = new VUKTarget(VUKTargetType.Named, "Floor");
        trigger.collideTarget = new VUKTarget(VUKTargetType.Targeted);
        // The context holds the wanted object, and the Targeted type picks its objects from there.
        var wanted = records["Wanted"].GameObject;
        Listen(new VUKContext(owner) { targets = { wanted } });

        // Five events give three firings. Other's exit finds the list empty and fires OFF; its
        // entry has nothing to announce. Wanted's entry fires ON, and Other's next entry repeats
        // that list. The final exit is silent because Wanted is still inside.
        manager.FireEvent("OnCollisionExit", records["Other exit"]);
        manager.FireEvent("OnCollisionEnter", records["Other"]);
        manager.FireEvent("OnCollisionEnter", records["Wanted"]);
        manager.FireEvent("OnCollisionEnter", records["Other"]);
        manager.FireEvent("OnCollisionExit", records["Other exit"]);

        Assert.Equal(new[] { "OFF[]", "ON[Wanted]", "ON[Wanted]" }, journal.Lines);
    }

    [Theory]
    [InlineData(true, new[] { "ON[Visitor]" })]
    [InlineData(false, new string[0])]
    public void Starting_while_something_stands_in_the_zone_fires_at_once_only_when_checking_on_start(bool checkOnStart, string[] expected)
    {
        var zone = Zone("Zone", Vector3.Zero, new Vector3(4, 2, 4));
        Ball("Visitor", Vector3.Zero);
        // Waits until the manager has recorded the overlap. The entry is then over before
        // listening starts, so only the check on start can report it.
        StepUntil(() => zone.GetComponent<VUKEventManager>()!.CurrentTrigger is not null);
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.isTrigger = true;
        trigger.checkOnStart = checkOnStart;

        Listen();

        Assert.Equal(expected, journal.Lines);
        Assert.Equal(checkOnStart, trigger.triggered);
    }

    [Fact]
    public void A_trigger_mode_replay_falls_back_to_the_current_collisions_and_a_fire_once_trigger_stops_at_its_first_replay()
    {
        var floorA = Floor("FloorA");
        var floorB = Floor("FloorB");
        // The floors lie 100 apart, so each ball lands on its own floor and each manager holds one
        // contact.
        floorB.Transform.Position = new Vector3(0, -0.5f, 100);
        Ball("OnA", new Vector3(0, 1, 0), kinematic: false);
        Ball("OnB", new Vector3(0, 1, 100), kinematic: false);
        StepUntil(() => floorA.GetComponent<VUKEventManager>()!.CurrentCollision is not null
                        && floorB.GetComponent<VUKEventManager>()!.CurrentCollision is not null);
        trigger.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        // The tags may be set after the target, because the tag is looked up only when listening
        // starts.
        floorA.Tag = floorB.Tag = "Respawn";
        // The trigger asks for overlaps, but the floors have only collisions to replay, and those
        // are used instead.
        trigger.isTrigger = true;

        Listen();
        // Replayed as collisions, so each target's replay announces the whole list.
        Assert.Equal(new[] { "ON[OnA]", "ON[OnA,OnB]" }, journal.Lines);

        trigger.StopListening();
        // Lines follows Fires, so clearing Fires makes the next comparison start from nothing.
        journal.Fires.Clear();
        trigger.fireOnce = true;
        // The replay runs inside the start, so the trigger has already stopped when the call
        // returns. The result is there at once, and the second floor is never announced.
        var result = Listen();
        Assert.Equal(new[] { "ON[OnA]" }, journal.Lines);
        Assert.False(trigger.IsListening);
        var results = Assert.IsType<TriggerResults>(result.result);
        Assert.True(results.state);
        Assert.Equal(new[] { "OnA" }, results.targets!.Select(o => o.Name));
    }

    [Fact]
    public void Stopping_unsubscribes_and_resolves_with_the_last_firing_and_a_new_start_begins_a_new_list()
    {
        var zone = Zone("Zone", Vector3.Zero, Vector3.One);
        var manager = zone.GetComponent<VUKEventManager>()!;
        var visitor = Ball("Visitor", new Vector3(30, 0, 0)).GetComponent<Collider>()!;
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.isTrigger = true;
        var first = Listen();
        manager.FireEvent("OnTriggerEnter", visitor);
        // Kept because stopping sets the field to null, while the list itself lives on in the
        // result.
        var firstList = trigger.colliding;

        trigger.StopListening();
        Assert.False(manager.HasSubscribers("OnTriggerEnter"));
        Assert.Null(trigger.colliding);
        var results = Assert.IsType<TriggerResults>(first.result);
        Assert.True(results.state);
        // The result holds the same list, and stopping must not empty it: whoever awaits the
        // deferred still reads the visitor from it.
        Assert.Same(firstList, results.targets);
        Assert.Equal(new[] { visitor.GameObject }, results.targets);

        manager.FireEvent("OnTriggerEnter", visitor);
        Assert.Single(journal.Fires);

        var second = Listen();
        Assert.NotSame(first, second);
        // Starting while already listening returns the running deferred.
        Assert.Same(second, Listen());
        // One callback for entries and one for exits. A start that did not drop the earlier
        // subscriptions would leave four.
        Assert.Equal(2, manager.Callbacks.Get("OnTriggerEnter")!.Count + manager.Callbacks.Get("OnTriggerExit")!.Count);
        Assert.NotSame(firstList, trigger.colliding);
        Assert.Empty(trigger.colliding!);
    }

    [Fact]
    public void Targets_without_a_manager_are_not_watched_and_data_of_another_kind_is_ignored()
    {
        var zone = Zone("Zone", Vector3.Zero, Vector3.One);
        var bare = new GameObject("Bare");
        trigger.target = new VUKTarget(VUKTargetType.Targeted);
        trigger.isTrigger = true;
        Listen(new VUKContext(owner) { targets = { bare, zone } });

        // Both subscriptions, entry and exit, belong to the zone. Bare has no manager and, unlike
        // with the animation event trigger, is not given one.
        Assert.Equal(2, trigger.subscriptions!.Count);
        Assert.Null(bare.GetComponent<VUKEventManager>());
        var manager = zone.GetComponent<VUKEventManager>()!;
        // Overlap events must carry a Collider. Text, null and a Transform are passed over without
        // an exception.
        manager.FireEvent("OnTriggerEnter", "not a collider");
        manager.FireEvent("OnTriggerEnter", null);
        manager.FireEvent("OnTriggerEnter", bare.Transform);
        Assert.Empty(journal.Fires);
        Assert.Empty(trigger.colliding!);

        // A collision trigger hears no overlaps, and an overlap record is no collision.
        trigger.StopListening();
        trigger.isTrigger = false;
        Listen(new VUKContext(owner) { targets = { zone } });
        // The first event has the right name but carries a Collider and no collision record; the
        // second has a name this mode does not subscribe to.
        manager.FireEvent("OnCollisionEnter", zone.GetComponent<Collider>());
        manager.FireEvent("OnTriggerEnter", zone.GetComponent<Collider>());
        Assert.Empty(journal.Fires);
    }

    [Fact]
    public void A_trigger_left_without_its_targets_by_a_scene_listens_silently()
    {
        // All three can be null, and starting must cope with that. With no target there is nothing
        // to subscribe to.
        trigger.target = null!;
        trigger.collideTarget = null!;
        trigger.layerMask = null!;
        Listen();
        Assert.True(trigger.IsListening);
        Assert.Empty(trigger.subscriptions!);
        // Called directly, because no manager is watched. With no collide target and no mask
        // nothing is filtered out, so B counts.
        trigger.OnTriggered(new VUKEvent(owner, "OnTriggerEnter", Ball("B", Vector3.Zero).GetComponent<Collider>()));
        Assert.Equal(new[] { "ON[B]" }, journal.Lines);
    }

    [Fact]
    public void Contacts_from_layers_outside_the_mask_are_not_counted_but_a_counted_object_may_still_leave_after_changing_layer()
    {
        var zone = Zone("Zone", Vector3.Zero, Vector3.One);
        var manager = zone.GetComponent<VUKEventManager>()!;
        var water = Ball("Swimmer", new Vector3(30, 0, 0));
        water.Layer = 4;
        var walker = Ball("Walker", new Vector3(-30, 0, 0));
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.isTrigger = true;
        // The mask has each bit set except bit 4, the layer the swimmer is on.
        trigger.layerMask = new LayerMaskValue(~(1 << 4));
        Listen();

        manager.FireEvent("OnTriggerEnter", water.GetComponent<Collider>());
        Assert.Empty(journal.Fires);
        manager.FireEvent("OnTriggerEnter", walker.GetComponent<Collider>());
        // The mask is applied to entries only. If exits were filtered too, the walker would stay
        // in the list after changing layer and OFF would never come.
        walker.Layer = 4;
        manager.FireEvent("OnTriggerExit", walker.GetComponent<Collider>());
        Assert.Equal(new[] { "ON[Walker]", "OFF[]" }, journal.Lines);
    }

    [Fact]
    public void A_triggered_action_runs_its_actions_on_the_object_that_entered()
    {
        Zone("Zone", Vector3.Zero, new Vector3(4, 2, 4));
        var runner = new GameObject("Runner");
        var gate = Tree.Add<TriggeredAction>(runner, "Gate");
        // The trigger and the action both sit on the gate's object, where the gate finds them when
        // it runs.
        var watch = Tree.Add<CollisionTrigger>(gate.GameObject, "Watch");
        watch.target = new VUKTarget(VUKTargetType.Named, "Zone");
        watch.isTrigger = true;
        var greet = Tree.Add<ProbeInstant>(gate.GameObject, "Greet");
        gate.Run(new VUKContext(runner));

        // The ball starts above the zone and falls in after the gate has begun to watch.
        var ball = Ball("Ball", new Vector3(0, 3, 0), kinematic: false);
        StepUntil(() => greet.contexts.Count > 0);

        var context = Assert.Single(greet.contexts);
        // The action's context has the ball as its target but keeps the runner as owner, so an
        // action can tell who entered from whose gate it is.
        Assert.Equal(new[] { ball }, context.targets);
        Assert.Same(runner, context.owner);
    }

    /// <summary>
    /// Stands in for the area service with fixed answers. The test announces the area change itself
    /// by a global event, so EnterArea only has to succeed at once.
    /// </summary>
    private sealed class FakeAreaService : RecordingService, IAreaService
    {
        public string GetAreaID() => "area-1";

        public Area? GetArea() => null;

        public string GetLastDoorName() => "DefaultDoor";

        public Deferred EnterArea(string realmID, string areaID, string door) => Deferred.Succeed(null);
    }

    [Fact]
    public void An_area_change_watches_the_objects_the_target_resolves_to_now()
    {
        var host = new HostBuilder();
        // The service is registered before the trigger starts to listen.
        host.Service<FakeAreaService>("Areas");
        host.Build();
        var oldZone = Zone("Zone", Vector3.Zero, Vector3.One);
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        trigger.isTrigger = true;
        Listen();
        var visitor = Ball("Visitor", new Vector3(30, 0, 0)).GetComponent<Collider>()!;

        // The new area brings its own zone of that name.
        oldZone.Name = "Old Zone";
        var newZone = Zone("Zone", new Vector3(0, 0, 50), Vector3.One);
        VUKEventManager.FireGlobalEvent(null, VUKTrigger.AreaChangeEvent, "area-2");

        // The old subscription has to go, or contacts in the area left behind would still fire.
        Assert.False(oldZone.GetComponent<VUKEventManager>()!.HasSubscribers("OnTriggerEnter"));
        newZone.GetComponent<VUKEventManager>()!.FireEvent("OnTriggerEnter", visitor);
        Assert.Equal(new[] { "ON[Visitor]" }, journal.Lines);
    }

    [Fact]
    public void Disabling_the_trigger_stops_listening_and_releases_its_subscriptions()
    {
        var zone = Zone("Zone", Vector3.Zero, Vector3.One);
        trigger.target = new VUKTarget(VUKTargetType.Named, "Zone");
        var listening = Listen();

        // The trigger was left in collision mode, which is why the last assert looks at
        // OnCollisionEnter.
        trigger.Enabled = false;

        Assert.False(trigger.IsListening);
        // The deferred is resolved, so nobody is left waiting on a disabled trigger.
        Assert.True(listening.called);
        Assert.False(zone.GetComponent<VUKEventManager>()!.HasSubscribers("OnCollisionEnter"));
    }

    [Fact]
    public void Validation_warns_about_a_target_of_type_none()
    {
        trigger.target = new VUKTarget(VUKTargetType.None);
        // An empty name is reported under its own field, so it does not disturb the single result
        // expected for "target".
        trigger.collideTarget = new VUKTarget(VUKTargetType.Named, "");
        var results = trigger.Validate();

        var warning = Assert.Single(results, r => r.name == "target");
        Assert.Equal("Target is set to None, which will cause this trigger to have no effect.", warning.message);
        Assert.Equal(ValidationResultType.Warning, warning.type);
        Assert.Contains(results, r => r.name == "collideTarget" && r.message == "Name must not be empty.");

        // Owner needs no name or tag, so the same field now passes without any result.
        trigger.target = new VUKTarget(VUKTargetType.Owner);
        Assert.DoesNotContain(trigger.Validate(), r => r.name == "target");
    }
}
