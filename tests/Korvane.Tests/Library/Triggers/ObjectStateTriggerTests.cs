/*
 * Checks triggers that watch objects or the engine and call a listener with on or off. Make hangs
 * a trigger from the owner, and Listen starts it with the journal as listener, so a test changes
 * the world and then reads what was heard. The enabled and visible triggers react to events raised
 * by the event managers of their targets, and the time scale trigger to writes through VUKTime, so
 * these need no engine step. The scene trigger polls, so its tests must run frames before anything
 * can be heard.
 */
using Korvane.Engine;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Triggers;

/// <summary>Triggers that follow enabling, visibility, loaded scenes and the time scale.</summary>
public sealed class ObjectStateTriggerTests
{
    private readonly GameObject owner;
    /// <summary>
    /// Receives every fire. Lines shows each as text, such as ON[A,B], with the state and the names
    /// of the targets; Fires keeps the state and the target list itself.
    /// </summary>
    private readonly Journal journal = new();

    public ObjectStateTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
    }

    private T Make<T>() where T : VUKTrigger => Tree.Add<T>(owner, typeof(T).Name);

    /// <summary>
    /// The event manager is what the triggers subscribe to, so an object without one would go
    /// unheard. The tag lets a single search find several watched objects.
    /// </summary>
    private static GameObject Watched(string name, int managers = 1)
    {
        var obj = new GameObject(name) { Tag = "Respawn" };
        obj.AddComponent<VUKEventManager>();
        // A ValueHolder counts as a second event manager, as the two subscriptions asserted
        // further down show. Any number above 1 gives exactly two.
        if (managers > 1) obj.AddComponent<ValueHolder>();
        return obj;
    }

    private Deferred Listen(VUKTrigger trigger) => trigger.StartListening(new VUKContext(owner), journal.Hear);

    [Fact]
    public void Enabled_trigger_fires_on_at_start_with_the_enabled_targets_and_off_once_the_last_is_disabled()
    {
        var a = Watched("A");
        var b = Watched("B");
        var trigger = Make<IsEnabledTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        Listen(trigger);
        Assert.Equal(new[] { "ON[A,B]" }, journal.Lines);

        // One of the two targets is still enabled, so the state stays on and nothing fires. Only
        // when B goes as well does the tally reach zero and OFF is heard.
        a.SetActive(false);
        Assert.Single(journal.Fires);
        b.SetActive(false);
        Assert.Equal(new[] { "ON[A,B]", "OFF[]" }, journal.Lines);
        // The listener is given the trigger's own list, not a copy, so a stored reference changes
        // with later events.
        Assert.Same(trigger.active, journal.Fires[^1].Targets);

        a.SetActive(true);
        Assert.Equal("ON[A]", journal.Lines.Last());
    }

    [Fact]
    public void Enabled_trigger_without_a_start_check_waits_for_the_first_event()
    {
        var a = Watched("A");
        var trigger = Make<IsEnabledTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Named, "A");
        // Although A is enabled from the beginning, it is not counted without the start check:
        // nothing fires and the active list is empty. Disabling A then leaves the tally at zero,
        // which is no change and stays silent too.
        trigger.checkOnStart = false;
        Listen(trigger);
        Assert.Empty(journal.Fires);
        Assert.Empty(trigger.active!);

        a.SetActive(false);
        Assert.Empty(journal.Fires);
        a.SetActive(true);
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);
    }

    [Fact]
    public void Enabled_trigger_follows_every_event_manager_of_an_object_and_counts_the_object_once()
    {
        var a = Watched("A", managers: 2);
        var trigger = Make<IsEnabledTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Named, "A");
        trigger.checkOnStart = false;
        // One needs exactly one active object. Both managers report the same change, so if each
        // report added A again, the tally would be 2 and the ON would not come.
        trigger.evaluationRequirement = EvaluationRequirement.One;
        Listen(trigger);
        Assert.Equal(2, trigger.subscriptions!.Count);

        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal(new[] { a }, trigger.active);
        Assert.Equal(new[] { "ON[A]" }, journal.Lines);
    }

    [Fact]
    public void Stopping_unsubscribes_so_later_events_fire_nothing()
    {
        var a = Watched("A");
        var trigger = Make<IsEnabledTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Named, "A");
        trigger.checkOnStart = false;
        Listen(trigger);
        // Stopping must clear both ends: the trigger's own subscription list becomes null, and the
        // manager is left with no subscriber for the event.
        trigger.StopListening();
        Assert.Null(trigger.subscriptions);
        a.SetActive(false);
        a.SetActive(true);
        Assert.Empty(journal.Fires);
        Assert.False(a.GetComponent<VUKEventManager>()!.HasSubscribers("IsEnabled"));
    }

    [Fact]
    public void Visible_trigger_counts_seen_renderers_at_start_and_follows_visibility_events()
    {
        var a = Watched("A");
        a.AddComponent<MeshRenderer>().SetVisible(true);
        var b = Watched("B"); // no renderer: never visible at start
        var trigger = Make<IsVisibleTrigger>();
        trigger.target = new VUKTarget(VUKTargetType.Tagged, "Respawn");
        trigger.evaluationRequirement = EvaluationRequirement.All;
        // At the start only A is seen, so All stands at 1 of 2 and nothing fires, yet A is already
        // in the active list.
        Listen(trigger);
        Assert.Empty(journal.Fires);
        Assert.Equal(new[] { a }, trigger.active);

        // The value sent with the event decides. B has no renderer and still becomes active, which
        // completes 2 of 2. When A drops out next, OFF carries what remains, namely B.
        b.GetComponent<VUKEventManager>()!.FireEvent("IsVisible", true);
        Assert.Equal(new[] { "ON[A,B]" }, journal.Lines);
        a.GetComponent<VUKEventManager>()!.FireEvent("IsVisible", false);
        Assert.Equal(new[] { "ON[A,B]", "OFF[B]" }, journal.Lines);
    }

    [Fact]
    public void Object_state_triggers_warn_about_a_missing_target_in_their_own_words()
    {
        var enabled = Make<IsEnabledTrigger>();
        enabled.target = new VUKTarget(VUKTargetType.None);
        var visible = Make<IsVisibleTrigger>();
        visible.target = new VUKTarget(VUKTargetType.None);
        // Both texts are matched to the letter, so rewording either trigger's message breaks this
        // test.
        Assert.Contains(enabled.Validate(), r => r.name == "target" && r.message == "No target is specified, nothing will happen.");
        Assert.Contains(visible.Validate(), r => r.name == "target" && r.message == "Target is unspecified, nothing wll happen.");
    }

    [Fact]
    public void Scene_trigger_fires_on_each_change_and_with_negate_in_every_frame()
    {
        var trigger = Make<SceneLoadedTrigger>();
        trigger.sceneName = new StringValue("Bonus");
        Listen(trigger);
        // The first poll finds the scene missing, but the trigger begins in the off state, so no
        // OFF is reported.
        EngineLoop.Step();
        Assert.Empty(journal.Fires);

        var bonus = SceneManager.CreateScene("Bonus");
        // The second frame shows that an unchanged state is not reported again.
        EngineLoop.Step();
        EngineLoop.Step();
        Assert.Equal(new[] { "ON[]" }, journal.Lines);

        SceneManager.UnloadSceneAsync(bonus);
        // The unload is asynchronous, so several frames are run to let it finish and be noticed.
        // However many follow, only one OFF is expected.
        EngineLoop.RunFrames(3);
        Assert.Equal(new[] { "ON[]", "OFF[]" }, journal.Lines);

        trigger.StopListening();
        Assert.Null(trigger.cachedContext);
        // Set while the trigger is stopped and followed by a new start. With negate the trigger no
        // longer waits for a change: three frames give three fires.
        trigger.negate = true;
        journal.Fires.Clear();
        Listen(trigger);
        EngineLoop.RunFrames(3);
        Assert.Equal(3, journal.Fires.Count);
        // Reported inverted: the scene is not loaded, which the listener hears as on.
        Assert.All(journal.Fires, f => Assert.True(f.State));
    }

    [Fact]
    public void Scene_name_must_be_given_as_a_constant_or_a_reference()
    {
        var trigger = Make<SceneLoadedTrigger>();
        trigger.sceneName = new StringValue("");
        Assert.Contains(trigger.Validate(), r => r.type == ValidationResultType.Error && r.name == "sceneName" && r.message == "Scene Name must not be empty.");
        // The constant is still empty, but a reference now supplies the name, and that alone makes
        // the error go away.
        trigger.sceneName = new StringValue("") { referenceTarget = new VUKTarget(VUKTargetType.Owner), referenceName = "scene" };
        Assert.DoesNotContain(trigger.Validate(), r => r.name == "sceneName" && r.message == "Scene Name must not be empty.");
    }

    [Fact]
    public void Time_scale_trigger_fires_on_at_every_write_through_the_framework_until_stopped()
    {
        var trigger = Make<TimeScaleChangedTrigger>();
        Assert.Equal(VUKTriggerType.FiresOnOnly, trigger.TriggerType);
        Listen(trigger);
        Assert.Empty(journal.Fires);

        VUKTime.timeScale = 0.5f;
        // Writing the same value again must fire too: the trigger reports writes, not differences.
        // Since it only ever fires on, no OFF comes between the two.
        VUKTime.timeScale = 0.5f;
        Assert.Equal(new[] { "ON[]", "ON[]" }, journal.Lines);

        trigger.StopListening();
        Assert.Null(trigger.subscriptions);
        VUKTime.timeScale = 1f;
        Assert.Equal(2, journal.Fires.Count);
    }
}
