/*
 * Takes PageCount from the list bind on the first object the target yields and passes it to
 * storeIn. With no such object or bind, the variable keeps its old value.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes the number of pages of the first target's list bind into a variable.</summary>
[VUKCategory("UI")]
[VUKDescription("Stores how many pages a bound list has.")]
public class GetPageCountAction : VUKInstantAction
{
    public VUKTarget target = new();
    public ValueReference storeIn = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("storeIn"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var list = target?.First(context)?.GetComponent<UILayoutGroupDataBind>();
        if (list is null) return;
        // 45 elements at 20 per page store 3; an empty list stores 0.
        storeIn?.SetValue(context, list.PageCount);
    }
}
