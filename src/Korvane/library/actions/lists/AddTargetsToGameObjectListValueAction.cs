using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Appends the objects a target resolves to onto an existing list of objects, optionally only those not in it yet.</summary>
[VUKCategory("Lists")]
[VUKDescription("Adds the target objects to a list of objects.")]
public class AddTargetsToGameObjectListValueAction : VUKInstantAction
{
    public VUKTarget target = new();
    public GameObjectListValue valueList = new();
    public BoolValue ensureUnique = new();

    public AddTargetsToGameObjectListValueAction()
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
        if (!ensureUnique.GetValue(context)) lst.AddRange(target.GetTargets(context));
        else
            target.WithTargets(context, obj =>
            {
                if (ListEdits.IndexOf(lst, obj) < 0) lst.Add(obj);
            });
        valueList.MarkChanged(context);
    }
}
