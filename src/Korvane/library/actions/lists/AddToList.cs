using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// Appends a value to a list variable's own list, in place, then announces the change. A variable that holds
/// no list is given a new one first. With <see cref="ensureUnique"/> a value already present changes and
/// announces nothing.
/// </summary>
public class AddToList<T, V, D> : VUKInstantAction where V : VUKValue<T?> where D : VUKValue<List<T>>
{
    public V value = Fresh<V>();
    public D valueList = Fresh<D>();
    public BoolValue ensureUnique = new();

    public AddToList()
    {
    }

    // Some value classes keep their parameterless constructor for scene files only.
    private protected static TV Fresh<TV>() => (TV)Activator.CreateInstance(typeof(TV), nonPublic: true)!;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("value"));
        if (value is not null && !value.IsReference && !typeof(T).IsValueType)
            results.Add(ValidationResult.Warning(this, "value", "No target is specified, so nothing will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var list = valueList.GetValue(context);
        if (list is null)
        {
            list = new List<T>();
            valueList.SetValue(context, list);
        }
        if (ensureUnique.GetValue(context) && ListEdits.IndexOf(list, value.GetValue(context)!) >= 0) return;
        list.Add(value.GetValue(context)!);
        valueList.MarkChanged(context);
    }
}
