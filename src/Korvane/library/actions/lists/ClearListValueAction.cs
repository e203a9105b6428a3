using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Empties a list variable's own list in place: everything that holds the same list sees it empty. Nothing is
/// announced, but the saves a write would ask for are queued, so that a saved list stays cleared.
/// </summary>
[VUKCategory("Lists")]
[VUKDescription("Removes every element of a list variable.")]
public class ClearListValueAction : VUKInstantAction
{
    public ValueReference targetList = new();

    public ClearListValueAction()
    {
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetList"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var variable = targetList.GetValue(context);
        if (variable is null)
        {
            EngineLog.Warning("There is no list variable " + targetList.referenceName + " to clear.", GameObject);
            return;
        }
        // A value that is no list is left alone, as authored content may point at any variable.
        if (variable.GetGenericValue(context) is not IList list) return;
        list.Clear();
        ListEdits.QueueSaves(variable);
    }
}
