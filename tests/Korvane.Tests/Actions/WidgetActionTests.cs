/*
 * Checks the two widget actions, one for input field focus and one for the interactable switch, by
 * running them on bare widgets and then stopping them. Each test builds its action through a small
 * helper, passes the targets in the run context and compares widget state after Run and again
 * after Stop. The revert flag decides the course: with it the action records old values and stays
 * running until Stop restores them, without it the change is final.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.UI;
using Korvane.VUK;
using Korvane.VUK.Values;
using static Korvane.Tests.Actions.ActionFixtures;

namespace Korvane.Tests.Actions;

public class WidgetActionTests
{
    public WidgetActionTests()
    {
        EngineLoop.Reset();
        WidgetFixture.Screen();
    }

    /// <summary>
    /// The flag on becomes a constant BoolValue, so the tests differ only in the state applied and
    /// in whether Stop has something to undo.
    /// </summary>
    private static FocusInputFieldAction Focus(bool on, bool revert)
    {
        var action = Make<FocusInputFieldAction>();
        action.focus = new BoolValue(on);
        action.revertOnStop = revert;
        return action;
    }

    [Fact]
    public void Focusing_without_revert_selects_and_activates_the_field_and_is_over_before_run_returns()
    {
        var field = WidgetFixture.Bare<InputField>("Name");
        var action = Focus(true, revert: false);

        var run = action.Run(With(field.GameObject));

        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(run.called);
        // The action finished inside Run, so Stop finds nothing running and returns false.
        Assert.True(action.IsInstant);
        Assert.False(action.Stop());
    }

    [Fact]
    public void Focusing_with_revert_stays_running_and_the_stop_gives_each_field_its_old_focus_back()
    {
        var had = WidgetFixture.Bare<InputField>("Had");
        var lacked = WidgetFixture.Bare<InputField>("Lacked");
        var label = new GameObject("Label");
        // Only this field has focus before the run, so the two records differ: true for Had, false
        // for Lacked. Label has no input field at all and must not upset the run.
        had.ActivateInputField();
        var action = Focus(false, revert: true);

        action.Run(With(had.GameObject, lacked.GameObject, label));
        Assert.False(had.IsFocused);
        Assert.True(action.IsRunning);
        Assert.False(action.IsInstant);

        Assert.True(action.Stop());
        Assert.True(had.IsFocused);
        Assert.False(lacked.IsFocused);
        // The records are dropped after the revert, so a later run can't restore stale values.
        Assert.Null(action.originalValues);
    }

    [Fact]
    public void Unfocusing_reverts_to_focus_and_a_field_destroyed_since_is_skipped()
    {
        var kept = WidgetFixture.Bare<InputField>("Kept");
        var gone = WidgetFixture.Bare<InputField>("Gone");
        // Neither field was focused beforehand, so this run gives focus and the stop takes it away
        // again.
        var action = Focus(true, revert: true);

        action.Run(With(kept.GameObject, gone.GameObject));
        // Destroying between run and stop leaves a record whose field is gone; Stop must pass over
        // it and still restore Kept.
        EngineObject.Destroy(gone.GameObject);

        Assert.True(action.Stop());
        Assert.False(kept.IsFocused);
    }

    private static SetInteractableAction Interactable(bool on, bool revert)
    {
        var action = Make<SetInteractableAction>();
        action.isInteractable = new BoolValue(on);
        action.revertOnStop = revert;
        return action;
    }

    [Fact]
    public void Switching_an_object_with_a_widget_and_a_group_switches_both_and_the_stop_restores_both()
    {
        var button = WidgetFixture.Bare<Button>("Drop");
        // Button and CanvasGroup each hold their own Interactable flag on the same object, so both
        // have to be switched and recorded.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        var action = Interactable(false, revert: true);

        action.Run(With(button.GameObject));
        Assert.False(button.Interactable);
        Assert.False(group.Interactable);
        Assert.True(action.IsRunning);
        Assert.False(action.IsInstant);

        Assert.True(action.Stop());
        Assert.True(button.Interactable);
        Assert.True(group.Interactable);
        Assert.Null(action.selectableTargets);
    }

    [Fact]
    public void A_widget_met_twice_keeps_its_first_record_and_a_destroyed_one_is_skipped_at_revert()
    {
        var once = WidgetFixture.Bare<Toggle>("Once");
        // Starting at false makes a second record visible: the first visit records false and sets
        // true, so recording again would store true and Stop would leave the toggle on.
        once.Interactable = false;
        var gone = WidgetFixture.Bare<Slider>("Gone");
        var action = Interactable(true, revert: true);

        action.Run(With(once.GameObject, once.GameObject, gone.GameObject));
        Assert.True(once.Interactable);
        // Three targets were passed but Once came twice, which leaves two records.
        Assert.Equal(2, action.selectableTargets!.Count);
        EngineObject.Destroy(gone.GameObject);

        Assert.True(action.Stop());
        Assert.False(once.Interactable);
    }

    [Fact]
    public void Without_revert_the_switch_stays_and_the_action_is_over_at_once()
    {
        var button = WidgetFixture.Bare<Button>("Drop");
        var action = Interactable(false, revert: false);

        Assert.True(action.Run(With(button.GameObject, new GameObject("Plain"))).called);
        Assert.False(button.Interactable);
        // IsInstant is false here although the run is already over, unlike the focus action
        // without revert, so it can't serve to tell whether this action has finished.
        Assert.False(action.IsInstant);
    }

    [Fact]
    public void The_focus_check_warns_without_a_target_and_the_interactable_check_adds_nothing()
    {
        var focus = Make<FocusInputFieldAction>();
        focus.target = new VUKTarget(VUKTargetType.None);
        var interactable = Make<SetInteractableAction>();
        interactable.target = new VUKTarget(VUKTargetType.None);

        Assert.Equal(new[] { "Warning target: No target is specified, so nothing will happen." },
            focus.Validate().Select(r => r.type + " " + r.name + ": " + r.message));
        Assert.Empty(interactable.Validate());
    }
}
