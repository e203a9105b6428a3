using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// Removes the first element equal to a value (or every one, reading the value afresh for each element) from
/// a list variable's own list, in place, then announces the change, also when nothing matched.
/// </summary>
public class RemoveFromList<T, V, L> : VUKInstantAction where V : VUKValue<T?> where L : VUKValue<List<T>>
{
    public V value = (V)Activator.CreateInstance(typeof(V), nonPublic: true)!;
    public L valueList = (L)Activator.CreateInstance(typeof(L), nonPublic: true)!;
    public bool removeAllInstances;

    public RemoveFromList()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("value"));
        results.AddRange(ValidateField("valueList"));
        if (value is not null && !value.IsReference && (value.value is null || !typeof(T).IsValueType))
            results.Add(ValidationResult.Warning(this, "value", "No value to remove is specified, so nothing will happen."));
        if (valueList is not null && !valueList.IsReference)
            results.Add(ValidationResult.Warning(this, "valueList", "Target list is not a reference so nothing useful will happen."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var list = valueList.GetValue(context);
        if (list is null)
        {
            EngineLog.Warning("List was not initialized!", GameObject);
            return;
        }
        if (removeAllInstances)
        {
            for (var i = 0; i < list.Count;)
            {
                if (ListEdits.Same(list[i], value.GetValue(context)!)) list.RemoveAt(i);
                else i++;
            }
        }
        else
        {
            var at = ListEdits.IndexOf(list, value.GetValue(context)!);
            if (at >= 0) list.RemoveAt(at);
        }
        valueList.MarkChanged(context);
    }
}
