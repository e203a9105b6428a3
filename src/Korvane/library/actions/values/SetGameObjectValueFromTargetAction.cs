using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Stores the objects a target resolves to in a variable: the first one in a variable of a single object
/// (or a variable not made yet), the whole list in any other. With <see cref="revertOnStop"/> it stays
/// running and writes back what the variable held when stopped.
/// </summary>
[VUKCategory("Values")]
[VUKDescription("Stores the target objects (or the first of them) in a variable, optionally restoring it when stopped.")]
public class SetGameObjectValueFromTargetAction : VUKAction
{
    public ValueReference value = new();
    public VUKTarget target = new();
    public bool revertOnStop;
    [NonSerializedField] public GameObject? originalValue;
    [NonSerializedField] public List<GameObject>? originalListValue;
    [NonSerializedField] public VUKContext? originalContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("value"));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                if (value is null) return;
                originalValue = value.GetValue<GameObject?>(context);
                originalListValue = value.GetValue<List<GameObject>?>(context);
                var variable = value.GetValue(context);
                // A value component of one object takes one object too, like a typed value of one.
                if (variable is null || variable.GetValueType() == typeof(GameObject))
                    value.SetValue<GameObject?>(context, target?.First(context));
                else
                    value.SetValue<List<GameObject>?>(context, target?.GetTargets(context) ?? new List<GameObject>());
            }))
            return run;
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // Without the run's context its work did not finish, and there is nothing of it to put back.
        if (revertOnStop && value is not null && originalContext is { } context)
        {
            try
            {
                if (originalListValue is not null && originalListValue.Count != 1)
                    value.SetValue<List<GameObject>?>(context, originalListValue);
                else
                    value.SetValue<GameObject?>(context, originalValue);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, this);
            }
            originalValue = null;
            originalListValue = null;
            originalContext = null;
        }
        return base.Stop();
    }
}
