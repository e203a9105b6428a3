/*
 * Checks SpawnAction, which copies a template object to each target position, and may parent,
 * name, store, announce or later remove the copies. Spawner builds an action from a template and a
 * position, Run makes the copies, and the tests find them by name with Named, through a parent's
 * children or in the action's spawn list. Templates are live objects in the scene and share their
 * name with the copies, so the tests must leave the template out or count it in. With revertOnStop
 * the copies last only until the action is stopped or its object is disabled. Some tests add a
 * RecordingMultiplayer service, whose calls list shows what the action announced.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Runtime.States;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class SpawnActionTests
{
    /// <summary>
    /// Named searches the whole scene by name, so objects left from an earlier test would upset its
    /// counts.
    /// </summary>
    public SpawnActionTests()
    {
        EngineLoop.Reset();
    }

    /// <summary>
    /// Sets only the template and the position; the tests change the other fields on the returned
    /// action before they run it.
    /// </summary>
    private static SpawnAction Spawner(GameObject template, VUKTargetPosition where)
    {
        var action = Make<SpawnAction>();
        action.prefab = new GameObjectValue(template);
        action.target = where;
        return action;
    }

    /// <summary>
    /// Includes inactive objects and leaves out destroyed ones. The template is in the result too
    /// whenever its name matches.
    /// </summary>
    private static List<GameObject> Named(string name) =>
        SceneManager.GetAllObjects(activeOnly: false).Where(o => o.Name == name && !o.IsDestroyed).ToList();

    [Fact]
    public void Each_target_position_gets_a_copy_named_after_the_template_without_the_copy_suffix()
    {
        // Stands far from both pads, so a copy that kept the template's position would be noticed.
        var coin = At("Coin", new Vector3(9, 9, 9));
        var pads = new[] { At("Pad", new Vector3(1, 0, 0)), At("Pad", new Vector3(0, 0, 4)) };
        var action = Spawner(coin, new VUKTargetPosition(VUKTargetType.Targeted));
        action.rotation = new Vector3Value(new Vector3(0, 90, 0));

        var run = action.Run(With(pads));

        Assert.True(run.called);
        Assert.False(action.IsRunning);
        // The copies carry the template's exact name, so the template has to be taken out by
        // reference. The order of the rest follows the order of the targets.
        var made = Named("Coin").Where(o => o != coin).ToList();
        Assert.Equal(2, made.Count);
        Near(new Vector3(1, 0, 0), made[0].Transform.Position);
        Near(new Vector3(0, 0, 4), made[1].Transform.Position);
        // The rotation is given as Euler angles in degrees, here a quarter turn about the Y axis.
        Near(MathUtil.FromEuler(0, 90, 0), made[1].Transform.Rotation);
        Assert.Null(made[0].Transform.Parent);
    }

    [Fact]
    public void A_new_name_replaces_the_template_name_and_a_name_inside_the_template_keeps_other_text()
    {
        // Has the copy suffix in the middle of its own name. The copy becomes "Gem Blue", while
        // the template keeps its name and so isn't counted by Single.
        var template = new GameObject("Gem(Clone) Blue");
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.None));
        // The context has no targets, yet one copy is made: a position of kind None doesn't depend
        // on them.
        action.Run(With());
        Assert.Single(Named("Gem Blue"));

        action.newName = new StringValue("Prize");
        action.Run(With());
        Assert.Single(Named("Prize"));
    }

    [Fact]
    public void Without_an_authored_parent_a_copy_is_a_root_even_when_the_run_has_an_owner()
    {
        var action = Spawner(new GameObject("Coin"), new VUKTargetPosition(VUKTargetType.None));

        // The context's owner is the action's own object, which a spawner could take for a parent;
        // only the parent field counts.
        action.Run(new VUKContext(action.GameObject, new List<GameObject>()));

        Assert.All(Named("Coin"), o => Assert.Null(o.Transform.Parent));
        // Two, because the template is counted along with the one copy.
        Assert.Equal(2, Named("Coin").Count);
    }

    [Fact]
    public void Under_a_parent_the_position_is_local_and_the_copy_is_asked_to_survive_loads()
    {
        using var log = EngineLog.Capture();
        var template = At("Crate", new Vector3(3, 3, 3));
        // The holder is away from the origin, so local and world positions differ: a spot at 5
        // under a holder at 10 ends up at 15 in the world.
        var holder = At("Holder", new Vector3(10, 0, 0));
        At("Spot", new Vector3(5, 0, 0));
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.Named, "Spot"));
        action.parent = new VUKTarget(VUKTargetType.Named, "Holder");
        action.dontDestroyOnLoad = new BoolValue(true);

        action.Run(With());

        var made = Assert.Single(holder.Transform.Children).GameObject;
        Near(new Vector3(5, 0, 0), made.Transform.LocalPosition);
        Near(new Vector3(15, 0, 0), made.Transform.Position);
        // The engine keeps only roots, so a child copy stays in its scene with the engine's warning.
        Assert.True(log.Contains("DontDestroyOnLoad only works for root objects: 'Crate(Clone)' has a parent."));
    }

    [Fact]
    public void Without_set_transforms_a_copy_stands_where_the_template_stands_and_is_not_kept()
    {
        var template = At("Crate", new Vector3(3, 3, 3), MathUtil.FromEuler(0, 45, 0));
        At("Spot", new Vector3(5, 0, 0));
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.Named, "Spot"));
        // Switches off more than the position: the spot at 5 is ignored, and so is the request
        // below to survive loads, so the copy isn't moved to the kept scene.
        action.setTransforms = new BoolValue(false);
        action.dontDestroyOnLoad = new BoolValue(true);

        action.Run(With());

        var made = Named("Crate").Single(o => o != template);
        Near(new Vector3(3, 3, 3), made.Transform.Position);
        Near(MathUtil.FromEuler(0, 45, 0), made.Transform.Rotation);
        Assert.NotSame(SceneManager.KeptScene, made.Scene);
    }

    [Fact]
    public void Revert_on_stop_keeps_running_ignores_a_second_run_and_destroys_only_locally_when_stopped()
    {
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        var template = new GameObject("Ghost");
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.None));
        action.revertOnStop = true;

        var run = action.Run(With());
        // The second call returns the run in progress and makes nothing, so the spawn list and the
        // service each show a single entry.
        var again = action.Run(With());

        Assert.Same(run, again);
        Assert.True(action.IsRunning && action.IsContinuous && !action.IsInstant);
        var made = Assert.Single(action.spawn);
        Assert.Equal(new[] { "Spawn Ghost" }, service.calls);

        Assert.True(action.Stop());
        Assert.True(run.called);
        Assert.True(made.IsDestroyed);
        Assert.Empty(action.spawn);
        // The list of calls hasn't grown: the stop destroys the copy here without telling the
        // service.
        Assert.Equal(new[] { "Spawn Ghost" }, service.calls);
        // Nothing is running any more, so a second stop returns false.
        Assert.False(action.Stop());
    }

    [Fact]
    public void Disabling_the_object_of_a_reverting_spawner_removes_what_it_made()
    {
        var action = Spawner(new GameObject("Ghost"), new VUKTargetPosition(VUKTargetType.None));
        action.revertOnStop = true;
        action.Run(With());
        // Taken before the object is disabled, because a stop empties the spawn list.
        var made = action.spawn[0];

        action.GameObject.SetActive(false);

        Assert.True(made.IsDestroyed);
    }

    [Fact]
    public void An_empty_template_makes_nothing_logs_nothing_and_leaves_the_action_running()
    {
        using var log = EngineLog.Capture();
        var action = Make<SpawnAction>();
        action.target = new VUKTargetPosition(VUKTargetType.None);

        var run = action.Run(With());

        // With nothing to copy the run isn't completed, and the action counts as running until
        // Stop is called, even though revertOnStop isn't set. A caller that waits for this run
        // would wait until then.
        Assert.False(run.called);
        Assert.True(action.IsRunning);
        Assert.Empty(action.spawn);
        Assert.Empty(log.Entries);
        Assert.True(action.Stop());
    }

    [Fact]
    public void A_destroyed_template_is_treated_as_empty()
    {
        var template = new GameObject("Gone");
        // The C# reference stays non-null after Destroy, so a plain null test in the action
        // wouldn't catch this case.
        EngineObject.Destroy(template);
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.None));

        action.Run(With());

        Assert.Empty(action.spawn);
        Assert.True(action.IsRunning);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_position_or_rotation_that_is_not_finite_makes_nothing_and_warns(float x, float angle)
    {
        using var log = EngineLog.Capture();
        // With kind None the offset is what carries x into the position. The first case spoils
        // only the position and the second only the rotation, so both have to be checked before a
        // copy is made.
        var action = Spawner(new GameObject("Coin"), new VUKTargetPosition(VUKTargetType.None) { useOffset = true, offset = new Vector3Value(new Vector3(x, 0, 0)) });
        action.rotation = new Vector3Value(new Vector3(0, angle, 0));

        action.Run(With());

        Assert.Empty(action.spawn);
        Assert.Contains("must be finite", log.Messages.Single());
    }

    [Fact]
    public void Each_copy_is_stored_in_an_object_variable_or_appended_to_a_list_variable()
    {
        var holder = new GameObject("Holder");
        var values = holder.AddComponent<ValueHolder>();
        // The test keeps this reference to tell appending from replacing: after two runs the
        // variable must hold this same list, with two entries.
        var list = new List<GameObject>();
        values["made"] = new GameObjectListValue(list);
        values["last"] = new GameObjectValue();
        var action = Spawner(new GameObject("Coin"), new VUKTargetPosition(VUKTargetType.None));

        action.storeIn = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "made" };
        action.Run(With());
        action.Run(With());
        Assert.Equal(2, list.Count);
        Assert.Same(list, values["made"]!.GetGenericValue(With()));

        action.storeIn = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "last" };
        action.Run(With());
        // IsType also fails on null, so this proves that a copy was stored. The list still has two
        // entries, so changing storeIn redirected the copy instead of adding to both.
        var last = Assert.IsType<GameObject>(values["last"]!.GetGenericValue(With()));
        Assert.DoesNotContain(last, list);
        Assert.Equal(2, list.Count);

        // A variable that does not exist yet is made by the write.
        action.storeIn = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "fresh" };
        action.Run(With());
        Assert.IsType<GameObject>(values["fresh"]!.GetGenericValue(With()));
    }

    [Fact]
    public void A_variable_of_another_type_warns_and_the_copy_is_made_all_the_same()
    {
        using var log = EngineLog.Capture();
        var holder = new GameObject("Holder");
        // An integer variable can't take an object. The copy is made regardless, and the mismatch
        // only leads to a warning that names the variable's type.
        holder.AddComponent<ValueHolder>()["score"] = new IntegerValue(3);
        var action = Spawner(new GameObject("Coin"), new VUKTargetPosition(VUKTargetType.None));
        action.storeIn = new ValueReference { target = new VUKTarget(VUKTargetType.Named, "Holder"), referenceName = "score" };

        action.Run(With());

        // The predicate leaves out the template, which has the same name as the copy.
        Assert.Single(Named("Coin"), o => o != action.prefab.value);
        Assert.True(log.Contains("storeIn must point to a GameObjectValue or GameObjectListValue, not IntegerValue"));
    }

    [Fact]
    public void The_start_state_goes_to_the_copy_own_state_machine_before_the_service_hears_of_it()
    {
        var service = StateFixtures.MakeConductor(typeof(RecordingMultiplayer)).GetLocalServiceByInterface<RecordingMultiplayer>()!;
        var template = StateFixtures.Machine("Guard", false, "Idle", "Patrol").GameObject;
        var action = Spawner(template, new VUKTargetPosition(VUKTargetType.None));
        action.startState = new StringValue("Patrol");

        // Captured after the set-up, so only messages from the run count.
        using var log = EngineLog.Capture();
        action.Run(With());
        Assert.Empty(log.Messages);

        var made = Assert.Single(Named("Guard"), o => o != template);
        Assert.Equal("Patrol", made.GetComponent<StateMachine>()!.InitialState.value);
        // The start state is set on the copy alone; writing it to the template would change every
        // later copy.
        Assert.NotEqual("Patrol", template.GetComponent<StateMachine>()!.InitialState.value);
        Assert.Equal(new[] { "Spawn Guard" }, service.calls);

        service.calls.Clear();
        // Turns off only the announcement. The calls list was cleared just before, so anything in
        // it now would come from this second run.
        action.spawnOnClients = false;
        action.Run(With());
        Assert.Empty(service.calls);
    }

    [Fact]
    public void The_authoring_checks_warn_about_a_missing_template_and_a_spawn_point_of_kind_none()
    {
        var action = Make<SpawnAction>();
        action.target = new VUKTargetPosition(VUKTargetType.None);

        var messages = action.Validate().Select(r => r.message).ToList();

        Assert.Contains("No prefab is set to spawn, nothing will happen.", messages);
        Assert.Contains("No target is set as spawn point; nothing will spawn.\nTo spawn at prefab's default position, use \"Owner\" and uncheck \"Set Transforms\".", messages);

        action.prefab = new GameObjectValue(new GameObject("Coin"));
        action.target = new VUKTargetPosition(VUKTargetType.Owner);
        // Looks only for messages that start with "No ", the form of the two warnings above, so
        // other results from Validate don't fail the test.
        Assert.DoesNotContain(action.Validate(), r => r.message.StartsWith("No ", StringComparison.Ordinal));
    }
}
