using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Moves the list binds of its targets a number of pages back or on, or to a page; the page is clamped and the list rebuilt.</summary>
[VUKCategory("UI")]
[VUKDescription("Changes the page a bound list shows.")]
public class ChangePageAction : VUKInstantAction
{
    public VUKTarget target = new();
    public PageDirection direction = PageDirection.Previous;
    public IntegerValue page = new(1);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("page"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        target?.WithTargets(context, obj =>
        {
            var list = obj.GetComponent<UILayoutGroupDataBind>();
            if (list is null) return;
            long by = page?.GetValue(context) ?? 1;
            long goal = direction switch
            {
                PageDirection.Custom => by,
                PageDirection.Next => list.CurrentPage + by,
                _ => list.CurrentPage - by,
            };
            list.CurrentPage = (int)Math.Clamp(goal, int.MinValue, int.MaxValue);
        });
    }
}
