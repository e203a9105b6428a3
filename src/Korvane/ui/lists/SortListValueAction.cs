/*
 * Reads the source variable, lets the list value sort itself through GenericSort and writes the
 * result to the target variable. A source that holds no list logs a warning and leaves the target
 * as it was.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes a sorted copy of a list variable into another variable.</summary>
[VUKCategory("Values")]
[VUKDescription("Sorts a list variable into another.")]
public class SortListValueAction : VUKInstantAction
{
    public ValueReference sourceList = new();
    public SortDirection direction;
    public ValueReference targetList = new();
    public StringValue sortField = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sourceList"));
        results.AddRange(ValidateField("targetList"));
        results.AddRange(ValidateField("sortField"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var source = sourceList?.GetValue(context);
        // A null source fails this pattern too, so an unset variable takes the warning path.
        if (source is not IVUKListValue list)
        {
            EngineLog.Warning("Attempting to sort " + source + " which is not a list.", GameObject);
            return;
        }
        // The key is read anew on each call; a missing sortField passes null.
        var sorted = list.GenericSort(context, direction, sortField?.GetValue(context));
        targetList?.SetValue(context, sorted);
    }
}
