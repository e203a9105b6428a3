using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Appends the objects a target resolves to onto an existing list of objects, optionally only those not in it yet.</summary>
[VUKCategory("Lists")]
[VUKDescription("Adds the target objects to a list of objects.")]
public class AddTargetsToGameObjectListValueAction : TargetsInObjectListAction
{
    public BoolValue ensureUnique = new();

    public AddTargetsToGameObjectListValueAction()
    {
    }

    protected override void Edit(VUKContext context, List<GameObject> lst)
    {
        if (!ensureUnique.GetValue(context))
        {
            lst.AddRange(target.GetTargets(context));
            return;
        }
        target.WithTargets(context, obj =>
        {
            if (ListEdits.IndexOf(lst, obj) < 0) lst.Add(obj);
        });
    }
}
