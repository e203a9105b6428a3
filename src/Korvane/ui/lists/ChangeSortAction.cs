using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Gives the list binds of its targets a sort order and key (the reference is copied, not the value) and resorts them.</summary>
[VUKCategory("UI")]
[VUKDescription("Changes how a bound list is sorted.")]
public class ChangeSortAction : VUKInstantAction
{
    public VUKTarget target = new();
    public SortDirection sortDirection;
    public UntypedValue sortField = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("sortField"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            var list = obj.GetComponent<UILayoutGroupDataBind>();
            if (list is null) return;
            list.sortDirection = sortDirection;
            list.sortField ??= new UntypedValue();
            list.sortField.referenceTarget = sortField?.referenceTarget ?? new VUKTarget(VUKTargetType.None);
            list.sortField.referenceName = sortField?.referenceName;
            list.Resort();
        });
    }
}
