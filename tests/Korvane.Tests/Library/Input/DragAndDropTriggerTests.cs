/*
 * Checks a drag-and-drop trigger without moving a pointer: the trigger sits under the owner,
 * targets the object named Slot, and a drop is an OnDrop event fired by hand on the slot's
 * DropTarget. The tests add no DropTarget themselves; it is there once the trigger listens, so
 * StartListening has to come before Drop. Fires reach the shared journal, which notes them as
 * state and target names, such as ON[Card].
 */
using Korvane.Engine;
using Korvane.Tests.Library.Triggers;
using Korvane.Tests.Runtime.Containers;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Tests.Library.Input;

/// <summary>Passes when the first target of the check's context has the accepted name.</summary>
internal sealed class AcceptsNamed : VUKCondition
{
    public string accepted = "";

    /// <summary>
    /// Empty targets fail the check rather than throw, since the count is tested before the first
    /// name is read.
    /// </summary>
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(context.targets.Count > 0 && context.targets[0].Name == accepted);
}

public sealed class DragAndDropTriggerTests
{
    private readonly GameObject owner;
    private readonly GameObject slot;
    private readonly DragAndDropTrigger trigger;
    private readonly Journal journal = new();

    public DragAndDropTriggerTests()
    {
        EngineLoop.Reset();
        owner = new GameObject("Owner");
        slot = new GameObject("Slot");
        trigger = Tree.Add<DragAndDropTrigger>(owner, "drop");
        trigger.target = new VUKTarget(VUKTargetType.Named, "Slot");
    }

    private void Listen() => trigger.StartListening(new VUKContext(owner), journal.Hear);

    private void Drop(object? dragged) => slot.GetComponent<DropTarget>()!.FireEvent("OnDrop", dragged);

    [Fact]
    public void Without_conditions_every_drop_fires_on_with_the_dropped_object_which_hears_where_it_landed()
    {
        Listen();
        var card = new GameObject("Card");
        var handler = card.AddComponent<DragHandler>();
        var heard = new List<object?>();
        handler.Subscribe("OnDrop", e => heard.Add(e.data));
        Drop(card);
        Drop(card);
        Assert.Equal(new[] { "ON[Card]", "ON[Card]" }, journal.Lines);
        // The card hears OnDrop on its own DragHandler, with the slot as data, one time per drop.
        Assert.Equal(new object?[] { slot, slot }, heard);
        Assert.Null(card.Transform.Parent);
    }

    [Fact]
    public void Set_parent_on_drop_makes_the_dropped_object_a_child_of_the_target_before_the_fire()
    {
        trigger.setParentOnDrop = new BoolValue(true);
        Transform? parentAtFire = null;
        // The parent is read inside the callback, as a look after the drop could not tell whether
        // parenting came before the fire.
        trigger.StartListening(new VUKContext(owner), (t, state, targets) => parentAtFire = targets![0].Transform.Parent);
        var card = new GameObject("Card");
        Drop(card);
        Assert.Same(slot.Transform, parentAtFire);
    }

    /// <summary>
    /// Accepting Card gives one true and one false answer, as no object here is called Nobody: Any
    /// passes and All fails. Accepting Other gives two false answers, so Any fails too.
    /// </summary>
    [Theory]
    [InlineData(EvaluationRequirement.Any, "Card", true)]
    [InlineData(EvaluationRequirement.Any, "Other", false)]
    [InlineData(EvaluationRequirement.All, "Card", false)]
    public void Child_conditions_judge_the_dropped_object_and_a_failed_drop_changes_nothing(EvaluationRequirement requirement, string accepted, bool fires)
    {
        trigger.evaluationRequirement = requirement;
        trigger.setParentOnDrop = new BoolValue(true);
        Tree.Add<AcceptsNamed>(trigger.GameObject, "accept").accepted = accepted;
        Tree.Add<AcceptsNamed>(trigger.GameObject, "refuse").accepted = "Nobody";
        Listen();
        var card = new GameObject("Card");
        Drop(card);
        Assert.Equal(fires ? new[] { "ON[Card]" } : Array.Empty<string>(), journal.Lines);
        Assert.Equal(fires ? slot.Transform : null, card.Transform.Parent);
    }

    [Fact]
    public void A_drop_without_a_dragged_object_or_after_stopping_is_ignored()
    {
        Listen();
        Assert.NotNull(slot.GetComponent<DropTarget>());
        Drop("not an object");
        Drop(null);
        trigger.StopListening();
        Assert.Null(trigger.subs);
        Drop(new GameObject("Card"));
        Assert.Empty(journal.Fires);
        // The DropTarget stays on the slot after stopping; the subscription is what goes.
        Assert.False(slot.GetComponent<DropTarget>()!.HasSubscribers("OnDrop"));
    }
}
