using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// What the actions that put target objects into an existing list of objects, or take them out, share: the
/// list must hold a list (an error otherwise, changing nothing), and every edit ends in the list's change events.
/// </summary>
public abstract class TargetsInObjectListAction : VUKInstantAction
{
    public VUKTarget target = new();
    public GameObjectListValue valueList = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is null || target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var lst = valueList.GetValue(context);
        if (lst is null)
        {
            EngineLog.Error("List was not initialized!", GameObject);
            return;
        }
        Edit(context, lst);
        valueList.MarkChanged(context);
    }

    /// <summary>Changes the list in place.</summary>
    protected abstract void Edit(VUKContext context, List<GameObject> lst);
}
