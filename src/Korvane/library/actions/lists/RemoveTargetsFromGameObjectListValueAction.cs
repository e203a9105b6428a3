using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Removes the first occurrence of each object a target resolves to from a list of objects.</summary>
[VUKCategory("Lists")]
[VUKDescription("Removes the target objects from a list of objects.")]
public class RemoveTargetsFromGameObjectListValueAction : TargetsInObjectListAction
{
    public RemoveTargetsFromGameObjectListValueAction()
    {
    }

    protected override void Edit(VUKContext context, List<GameObject> lst) =>
        target.WithTargets(context, obj =>
        {
            var at = ListEdits.IndexOf(lst, obj);
            if (at >= 0) lst.RemoveAt(at);
        });
}
