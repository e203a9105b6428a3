using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Base of the analytics actions. Nothing leaves the machine: the actions carry what an analytics service
/// would receive, and <see cref="GetEventData"/> gathers the values of the action's child variables.
/// </summary>
public abstract class BaseAnalyticsAction : VUKInstantAction
{
    /// <summary>The value of each active direct child's value component by the child's name; a later name replaces an earlier one.</summary>
    public Dictionary<string, object?> GetEventData(VUKContext context)
    {
        var data = new Dictionary<string, object?>();
        foreach (var component in FilterChildren<VUKCustomMonoBehaviour>(c => c is IVUKValue))
            data[component.GameObject.Name] = ((IVUKValue)component).GetGenericValue(context);
        return data;
    }

    protected List<ValidationResult> ValidateFields(params string[] fields)
    {
        var results = base.Validate();
        foreach (var field in fields) results.AddRange(ValidateField(field));
        return results;
    }
}
