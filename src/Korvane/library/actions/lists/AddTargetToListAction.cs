/*
 * Appends to the very list that the read returns, with no write back after the additions. When the
 * read gives null, a new list is stored in the variable first, so the objects land in a list the
 * variable holds. The change is announced once, after the target's objects are handled, even if
 * each was skipped as a duplicate.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Appends the objects a target resolves to onto a list of objects, making the list when there is none; duplicates are added unless turned off.</summary>
[VUKCategory("Lists")]
[VUKDescription("Adds the target objects to a list of objects.")]
public class AddTargetToListAction : VUKInstantAction
{
    public GameObjectListValue list = new(VUKTargetType.Owner);
    public VUKTarget target = new();
    public bool allowDuplicates = true;

    public AddTargetToListAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (list is null) return results;
        results.AddRange(ValidateField("list"));
        results.AddRange(ValidateField("target"));
        if (!list.IsReference) results.Add(ValidationResult.Warning(this, "list", "No list is specified, so nothing will happen."));
        if (target is null || target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var lst = list.GetValue(context);
        if (lst is null)
        {
            lst = new List<GameObject>();
            list.SetValue(context, lst);
        }
        target.WithTargets(context, obj =>
        {
            // The search sees objects added earlier in this run, so with duplicates off, [A] with
            // targets B, B becomes [A, B].
            if (allowDuplicates || ListEdits.IndexOf(lst, obj) < 0) lst.Add(obj);
        });
        list.MarkChanged(context);
    }
}
