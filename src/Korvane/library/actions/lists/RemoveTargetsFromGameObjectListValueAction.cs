using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Removes the first occurrence of each object a target resolves to from a list of objects.</summary>
[VUKCategory("Lists")]
[VUKDescription("Removes the target objects from a list of objects.")]
public class RemoveTargetsFromGameObjectListValueAction : VUKInstantAction
{
    public VUKTarget target = new();
    public GameObjectListValue valueList = new();

    public RemoveTargetsFromGameObjectListValueAction()
    {
    }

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
        target.WithTargets(context, obj =>
        {
            var at = ListEdits.IndexOf(lst, obj);
            if (at >= 0) lst.RemoveAt(at);
        });
        valueList.MarkChanged(context);
    }
}
