using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Switches whether the targets' widgets, and their canvas groups, accept interaction; an object with both
/// gets both. With <see cref="VUKRevertOnStopAction.revertOnStop"/> the former flags come back when it stops.
/// A component met twice in one run keeps its first record; a revert skips what has been destroyed since.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Makes the target objects' widgets and canvas groups interactable or not.")]
public class SetInteractableAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();
    public BoolValue isInteractable = new();

    [NonSerializedField] public OrderedDictionary<Selectable, bool>? selectableTargets;
    [NonSerializedField] public OrderedDictionary<CanvasGroup, bool>? cgTargets;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("isInteractable"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var widgets = new OrderedDictionary<Selectable, bool>(ReferenceEqualityComparer.Instance);
        var groups = new OrderedDictionary<CanvasGroup, bool>(ReferenceEqualityComparer.Instance);
        selectableTargets = widgets;
        cgTargets = groups;
        target?.WithTargets(context, obj =>
        {
            var widget = obj.GetComponent<Selectable>();
            if (widget is not null)
            {
                widgets.TryAdd(widget, widget.Interactable);
                widget.Interactable = isInteractable is not null && isInteractable.GetValue(context);
            }
            var group = obj.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                groups.TryAdd(group, group.Interactable);
                group.Interactable = isInteractable is not null && isInteractable.GetValue(context);
            }
        });
    }

    public override void Revert()
    {
        if (selectableTargets is not null)
            foreach (var (widget, was) in selectableTargets)
                if (widget.Exists()) widget.Interactable = was;
        if (cgTargets is not null)
            foreach (var (group, was) in cgTargets)
                if (group.Exists()) group.Interactable = was;
    }

    public override void Cleanup()
    {
        selectableTargets = null;
        cgTargets = null;
    }
}
