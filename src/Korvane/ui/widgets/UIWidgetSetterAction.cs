using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Sets one kind of widget on each target object to a value read in the run context. With
/// <see cref="revertOnStop"/> it records each widget's value first, stays running and puts the values back
/// on the widgets that still exist when it stops; without it, it stops within <see cref="Run"/>.
/// </summary>
public abstract class UIWidgetSetterAction<TWidget, TValue> : VUKAction where TWidget : Component
{
    public VUKTarget target = new();
    public bool revertOnStop;

    /// <summary>Each widget's value before this run set it; filled only with <see cref="revertOnStop"/>.</summary>
    [NonSerializedField] public OrderedDictionary<TWidget, TValue>? originalValues;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !IsContinuous;

    protected abstract TValue Read(TWidget widget);

    protected abstract void Write(TWidget widget, TValue value);

    protected abstract TValue NewValue(VUKContext context);

    /// <summary>The check every setter of this kind makes when it has no target.</summary>
    protected List<ValidationResult> ValidateSetter(string noTarget, params string[] fields)
    {
        var results = base.Validate();
        foreach (var field in fields) results.AddRange(ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None) results.Add(ValidationResult.Warning(this, "target", noTarget));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var records = new OrderedDictionary<TWidget, TValue>(ReferenceEqualityComparer.Instance);
        originalValues = records;
        target?.WithTargets(context, obj =>
        {
            var widget = obj.GetComponent<TWidget>();
            if (widget is null) return;
            if (revertOnStop) records.TryAdd(widget, Read(widget));
            Write(widget, NewValue(context));
        });
        if (!IsContinuous) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null)
            foreach (var (widget, value) in originalValues)
                if (widget.Exists()) Write(widget, value);
        return base.Stop();
    }
}
