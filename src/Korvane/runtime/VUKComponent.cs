using System.Reflection;
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// The framework's base component. Containers take their parts from their direct children in tree order,
/// one component of the wanted kind per child, and use the shared operations here to run and check them.
/// </summary>
[VUKHelp("https://docs.korvane.dev/vuk/components")]
[VUKCategory("VUK")]
[VUKDescription("The base of every VUK component.")]
public abstract class VUKComponent : Behaviour, IValidatable
{
    /// <summary>
    /// The first component of type T on each direct child, in child order. Children whose own active flag is
    /// off are skipped unless <paramref name="includeDisabled"/> is set; grandchildren are never looked at.
    /// </summary>
    public List<T> FilterChildren<T>(Func<T, bool>? filter = null, bool includeDisabled = false) where T : class
    {
        var found = new List<T>();
        var transform = Transform;
        // The count is read again each step: a filter may change the children.
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (!child.ActiveSelf && !includeDisabled) continue;
            var part = child.GetComponent<T>();
            if (part is null) continue;
            if (filter is null || filter(part)) found.Add(part);
        }
        return found;
    }

    /// <summary>
    /// Runs each action with the same context, in list order; resolves with the list of their results once
    /// all have stopped, or fails with the first failure in list order.
    /// </summary>
    public Deferred RunActions(List<VUKAction> actions, VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(actions);
        var runs = new List<object?>(actions.Count);
        foreach (var action in actions) runs.Add(RunGuarded(action, context));
        return Deferred.GatherResults(runs);
    }

    public void StopTheseActions(List<VUKAction> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        foreach (var action in actions) action.Stop();
    }

    /// <summary>Checks each condition with the same context and target list; resolves with the list of answers.</summary>
    public Deferred CheckConditions(List<VUKCondition> conditions, VUKContext context, List<GameObject> newTargets)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        var checks = new List<object?>(conditions.Count);
        foreach (var condition in conditions) checks.Add(condition.Check(context, newTargets));
        return Deferred.GatherResults(checks);
    }

    /// <summary>
    /// Resolves with whether the number of true answers meets the requirement. No conditions answer true at
    /// once, whatever the requirement; a failed condition fails the answer.
    /// </summary>
    public Deferred CheckConditions(List<VUKCondition> conditions, VUKContext context, List<GameObject> newTargets, EvaluationRequirement requirement)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (conditions.Count == 0) return Deferred.Succeed(true);
        var total = conditions.Count;
        return CheckConditions(conditions, context, newTargets).AddCallback((answers, _) =>
        {
            var match = 0;
            foreach (var answer in (List<object?>)answers!)
                if (answer is true) match++;
            return EvaluationUtilities.Evaluate(requirement, match, total);
        });
    }

    /// <summary>
    /// Warns about framework components on direct children that the class's <see cref="VUKAllowSubObjects"/>
    /// does not list; they will be ignored by the container.
    /// </summary>
    public virtual List<ValidationResult> Validate()
    {
        var results = new List<ValidationResult>();
        var allowed = GetType().GetCustomAttribute<VUKAllowSubObjects>(inherit: true);
        if (allowed is null) return results;
        var transform = Transform;
        foreach (var part in GetComponentsInChildren<VUKComponent>())
        {
            if (part.Transform.Parent != transform) continue;
            if (allowed.HasTypes && allowed.Find(part.GetType())) continue;
            var childName = part.GameObject.Name;
            results.Add(ValidationResult.Warning(this, childName, "Child " + childName + " is not allowed and will be ignored."));
        }
        return results;
    }

    /// <summary>The validation of the public field of that name; empty when there is no such field or it holds nothing.</summary>
    public List<ValidationResult> ValidateField(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        var field = GetType().GetField(fieldName, BindingFlags.Public | BindingFlags.Instance);
        var value = field?.GetValue(this);
        if (value is null) return new List<ValidationResult>();
        if (value is not IValidatable validatable)
            throw new ArgumentException("Field '" + fieldName + "' is not IValidatable for '" + Name + "'");
        return ValidateField(fieldName, validatable);
    }

    /// <summary>The value's own results, each stamped with this component and the field name.</summary>
    public List<ValidationResult> ValidateField(string fieldName, IValidatable value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var results = value.Validate();
        foreach (var result in results)
        {
            result.component = this;
            result.name = fieldName;
        }
        return results;
    }

    // A Run that throws (rather than reporting through its Deferred) must not break the whole list.
    private static Deferred RunGuarded(VUKAction action, VUKContext context)
    {
        try
        {
            return action.Run(context) ?? Deferred.Fail(new InvalidOperationException(action.Name + " returned no run result"));
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, action);
            return Deferred.Fail(ex);
        }
    }

    /// <summary>
    /// Releases what the typed values in this component's fields subscribed to elsewhere. Overrides call
    /// the base, so nothing of a destroyed component is left for a finalizer.
    /// </summary>
    protected override void OnDestroy() => Korvane.VUK.Values.TypedValueFields.ReleaseAll(this);
}
