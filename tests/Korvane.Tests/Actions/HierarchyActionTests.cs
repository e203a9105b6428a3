/*
 * Covers actions that change where objects live or whether they are switched on: keeping them
 * across scenes, finding a child, changing the parent, and setting active or enabled flags. Most
 * tests follow one path: Run changes the targets in the context and notes their former state, then
 * Stop puts that state back if revertOnStop is set. With revert on, the callback waits for Stop;
 * with it off, the action finishes inside Run. The singleton list is reached through the type and
 * shared between action instances, so the tests lean on the engine reset in the constructor.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

/// <summary>A behaviour to switch on and off by its type name.</summary>
internal sealed class Blinker : Behaviour
{
}

public class HierarchyActionTests
{
    public HierarchyActionTests()
    {
        EngineLoop.Reset();
    }

    private static GameObject Under(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void In_singleton_mode_only_the_first_object_of_a_name_is_kept_until_it_is_gone()
    {
        // Two separate actions are used so that the test shows the list of kept objects belongs to
        // the type and not to one instance.
        var keep = Make<DontDestroyOnLoadAction>();
        keep.singleton = new BoolValue(true);
        var other = Make<DontDestroyOnLoadAction>();
        other.singleton = new BoolValue(true);
        var first = new GameObject("Music");
        var second = new GameObject("Music");

        // Both objects are called Music: the first is listed and moved to the kept scene, the
        // second meets that entry and is destroyed.
        keep.Run(With(first, second));
        Assert.Same(SceneManager.KeptScene, first.Scene);
        Assert.True(second.IsDestroyed);
        Assert.Equal(new[] { first }, DontDestroyOnLoadAction.singletons);

        // Handled again, even by another action, the kept object meets its own entry.
        other.Run(With(first));
        Assert.True(first.IsDestroyed);

        // With the first object destroyed the name is free again, yet its dead entry stays in the
        // list, so the third object is added after it.
        var third = new GameObject("Music");
        other.Run(With(third));
        Assert.False(third.IsDestroyed);
        Assert.Same(SceneManager.KeptScene, third.Scene);
        Assert.Equal(new[] { first, third }, DontDestroyOnLoadAction.singletons);
    }

    [Fact]
    public void Without_singleton_mode_every_object_is_kept_and_none_is_registered()
    {
        var keep = Make<DontDestroyOnLoadAction>();
        var a = new GameObject("Twin");
        var b = new GameObject("Twin");

        var run = keep.Run(With(a, b));

        Assert.True(run.called);
        Assert.Same(SceneManager.KeptScene, a.Scene);
        Assert.Same(SceneManager.KeptScene, b.Scene);
        Assert.Empty(DontDestroyOnLoadAction.singletons);
    }

    [Theory]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm", "Arm")]
    [InlineData("Hand", null)]
    [InlineData("Leg", null)]
    public void A_child_is_found_by_name_or_by_path_and_stored_in_the_variable(string childName, string? found)
    {
        // Builds Body, then Arm, then Hand. The search looks at direct children unless a path is
        // given, so "Hand" alone fails while "Arm/Hand" succeeds.
        var body = new GameObject("Body");
        var arm = Under(body, "Arm");
        Under(arm, "Hand");
        var search = Make<GetChildByNameAction>();
        search.childName = new StringValue(childName);
        search.storeIn = new ValueReference(VUKTargetType.Local) { referenceName = "part" };
        var context = With(body);
        var before = new GameObject("Before");
        // A marker value: a search that finds nothing must leave the variable alone, so reading
        // "Before" afterwards means no write took place.
        context.scope["part"] = new GameObjectValue(before);

        search.Run(context);

        var stored = context.scope["part"].GetGenericValue(context) as GameObject;
        Assert.Equal(found ?? "Before", stored?.Name);
    }

    [Fact]
    public void Objects_move_under_the_new_parent_keeping_their_place_and_go_back_when_stopped()
    {
        // Shelf at (1, 0, 0) and Cup at local (0, 1, 0) put Cup at world (1, 1, 0). Hand stands
        // elsewhere and is turned by 90 degrees, so keeping the local values instead of the world
        // place would move Cup visibly.
        var oldParent = At("Shelf", new Vector3(1, 0, 0));
        var cup = Under(oldParent, "Cup");
        cup.Transform.LocalPosition = new Vector3(0, 1, 0);
        var loose = At("Loose", new Vector3(0, 0, 3));
        var hand = At("Hand", new Vector3(5, 5, 5), MathUtil.FromEuler(0, 90, 0));
        var move = Make<SetParentAction>();
        move.parent = new VUKTarget(VUKTargetType.Named, "Hand");
        move.revertOnStop = true;

        Assert.True(move.IsContinuous);
        var run = move.Run(With(cup, loose));

        Assert.Same(hand.Transform, cup.Transform.Parent);
        Assert.Same(hand.Transform, loose.Transform.Parent);
        Near(new Vector3(1, 1, 0), cup.Transform.Position);
        Assert.False(run.called);

        Assert.True(move.Stop());
        Assert.Same(oldParent.Transform, cup.Transform.Parent);
        // Having had no parent is also a state to restore: Loose goes back to the root.
        Assert.Null(loose.Transform.Parent);
        // Back under Shelf, the world place (1, 1, 0) again gives the local position (0, 1, 0).
        Near(new Vector3(0, 1, 0), cup.Transform.LocalPosition);
        Assert.True(run.called);
    }

    [Fact]
    public void An_object_made_inactive_after_the_move_is_not_moved_back_and_the_warning_names_it()
    {
        var cup = new GameObject("Cup");
        var hand = new GameObject("Hand");
        var move = Make<SetParentAction>();
        move.parent = new VUKTarget(VUKTargetType.Named, "Hand");
        move.revertOnStop = true;
        move.Run(With(cup));
        // The object is switched off after its parent was recorded, so the inactive case is met
        // only during the revert in Stop.
        cup.SetActive(false);
        using var log = EngineLog.Capture();

        move.Stop();

        Assert.Same(hand.Transform, cup.Transform.Parent);
        var warning = Assert.Single(log.Warnings);
        Assert.Equal("Cup is inactive, unable to revert back to original parent.", warning.Message);
        // The warning carries no context object; the name in its text is the only pointer to Cup.
        Assert.Null(warning.Context);
    }

    [Fact]
    public void Without_a_parent_object_the_error_is_logged_nothing_moves_and_the_action_keeps_running()
    {
        var cup = new GameObject("Cup");
        var hand = new GameObject("Hand");
        var move = Make<SetParentAction>();
        move.parent = new VUKTarget(VUKTargetType.Named, "Hand");
        move.revertOnStop = true;
        move.Run(With(cup));
        // This Stop uses up a record saying that Cup had no parent. If the last Stop applied it
        // again, Cup would lose the Hand parent given to it below.
        move.Stop();
        // An earlier run's records are not reverted by a run that moved nothing.
        cup.Transform.SetParent(hand.Transform);
        move.parent = new VUKTarget(VUKTargetType.Named, "Nobody");
        using var log = EngineLog.Capture();

        var run = move.Run(With(cup));

        var error = Assert.Single(log.Errors);
        Assert.Equal("Parent target is null.", error.Message);
        // The error points at the action itself, since there is no parent object to point at.
        Assert.Same(move, error.Context);
        Assert.Same(hand.Transform, cup.Transform.Parent);
        Assert.False(run.called);
        Assert.True(move.Stop());
        Assert.Same(hand.Transform, cup.Transform.Parent);
    }

    [Fact]
    public void Setting_the_active_flag_with_revert_gives_each_object_its_own_flag_back()
    {
        var shown = new GameObject("Shown");
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var gone = new GameObject("Gone");
        var enable = Make<SetEnabledAction>();
        enable.isEnabled = new BoolValue(true);
        enable.revertOnStop = true;

        enable.Run(With(shown, hidden, gone));
        Assert.True(hidden.ActiveSelf);
        // Destroyed between Run and Stop, so the revert has to pass over this target and still
        // restore the other two.
        EngineObject.Destroy(gone);
        enable.Stop();

        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        // The flags are stored in target order and remain after Stop: Shown was on, Hidden was
        // off, and Gone keeps its entry although the object no longer exists.
        Assert.Equal(new[] { true, false, true }, enable.originalValues);
    }

    [Fact]
    public void Setting_the_active_flag_without_revert_is_instant_and_stays()
    {
        var lamp = new GameObject("Lamp");
        var enable = Make<SetEnabledAction>();
        enable.isEnabled = new BoolValue(false);

        Assert.True(enable.IsInstant);
        var run = enable.Run(With(lamp));

        Assert.True(run.called);
        Assert.False(lamp.ActiveSelf);
        // The run ended inside Run, so there is nothing left to stop and the flag stays off.
        Assert.False(enable.Stop());
        Assert.False(lamp.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(Blinker))]
    [InlineData(nameof(MeshRenderer))]
    [InlineData(nameof(BoxCollider))]
    [InlineData("Korvane.Engine.BoxCollider")]
    public void A_component_named_by_its_type_is_switched_and_reverted(string typeName)
    {
        var lamp = new GameObject("Lamp");
        lamp.AddComponent<Blinker>();
        lamp.AddComponent<MeshRenderer>();
        lamp.AddComponent<BoxCollider>();
        var bare = new GameObject("Bare");
        var toggle = Make<SetComponentEnabledAction>();
        toggle.componentType = new StringValue(typeName);
        toggle.revertOnStop = true;
        // Takes the part after the last dot, so "Korvane.Engine.BoxCollider" finds the
        // BoxCollider. MeshRenderer has no arm of its own and must match one of the two given, or
        // the helper throws.
        bool Enabled() => lamp.GetComponents<Component>().Single(c => c.GetType().Name == typeName.Split('.')[^1]) switch
        {
            Behaviour b => b.Enabled,
            Collider c => c.Enabled,
            _ => throw new InvalidOperationException(),
        };

        // Lamp is passed twice: on the second visit its component is already off, so recording it
        // again would make Stop restore false. Bare lacks the component and must add no record.
        toggle.Run(With(lamp, bare, lamp));
        Assert.False(Enabled());
        // Records are split into three maps by kind of component, and just one map may hold an
        // entry, whichever form of the type name was given.
        var records = (toggle.behaviourStates!.Count, toggle.rendererStates!.Count, toggle.colliderStates!.Count);
        Assert.Equal(typeName switch
        {
            nameof(Blinker) => (1, 0, 0),
            nameof(MeshRenderer) => (0, 1, 0),
            _ => (0, 0, 1),
        }, records);

        toggle.Stop();
        Assert.True(Enabled());
    }

    [Fact]
    public void A_component_already_off_met_twice_keeps_its_first_record_and_without_revert_the_run_ends_in_run()
    {
        var lamp = new GameObject("Lamp");
        var blinker = lamp.AddComponent<Blinker>();
        var toggle = Make<SetComponentEnabledAction>();
        toggle.componentType = new StringValue(nameof(Blinker));
        toggle.enable = new BoolValue(true);
        // Switched off before the run: the first visit records false and switches it on, the
        // second finds it on. The record must still say false.
        blinker.Enabled = false;

        var run = toggle.Run(With(lamp, lamp));

        Assert.True(run.called);
        Assert.True(blinker.Enabled);
        // The former state is recorded even though this run does not revert.
        Assert.Equal(new[] { KeyValuePair.Create((Behaviour)blinker, false) }, toggle.behaviourStates!);
    }
}
