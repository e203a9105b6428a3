using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// Copies the element at an index of a list into a variable, creating the variable when it is missing. A
/// negative index counts from the end, wrapping round as often as it takes.
/// </summary>
public class GetAtIndex<T, V, L> : VUKInstantAction where V : VUKValue<T?> where L : VUKValue<List<T>>
{
    public IntegerValue index = new();
    public L valueList = (L)Activator.CreateInstance(typeof(L), nonPublic: true)!;
    public ValueReference storeIn = new();

    public GetAtIndex()
    {
    }

    public override void DoAction(VUKContext context)
    {
        var list = valueList.GetValue(context);
        if (list is null)
        {
            EngineLog.Error("List was not initialized!", GameObject);
            return;
        }
        var i = index.GetValue(context);
        if (i >= list.Count || (i < 0 && list.Count == 0))
        {
            EngineLog.Error("Invalid List Index.", this);
            return;
        }
        storeIn.SetValue(context, list[ListEdits.Wrap(i, list.Count)]);
    }
}
