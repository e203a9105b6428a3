using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What the widget triggers share: finding their widgets on the targets, and letting go of their subscriptions.</summary>
internal static class WidgetTriggerListening
{
    public const string NoTargetMessage = "Target is set to None, which will cause this trigger to have no effect.";

    /// <summary>
    /// Calls the function for each target object that carries a widget of type TWidget, with the widget's
    /// event source (added when missing); objects without the widget are passed over.
    /// </summary>
    public static void WithSources<TWidget, TSource>(VUKTarget? target, VUKContext context, Action<GameObject, TWidget, TSource> fn)
        where TWidget : Component
        where TSource : DataBindingEvents<TWidget>
    {
        if (target is null) return;
        target.WithTargets(context, obj =>
        {
            var widget = obj.GetComponent<TWidget>();
            if (widget is null) return;
            fn(obj, widget, widget.GameObject.GetOrAddComponent<TSource>());
        });
    }

    public static void Release(List<EventSubscription>? held)
    {
        if (held is null) return;
        foreach (var subscription in held) subscription.Unsubscribe();
    }

    /// <summary>The target's own checks and, unless it is allowed, the warning that a target of type None does nothing.</summary>
    public static void ValidateTarget(VUKComponent trigger, VUKTarget? target, List<ValidationResult> results, bool warnOnNone = true)
    {
        results.AddRange(trigger.ValidateField("target"));
        if (warnOnNone && (target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(trigger, "target", NoTargetMessage));
    }

    public static List<GameObject> Only(GameObject obj) => new() { obj };
}
