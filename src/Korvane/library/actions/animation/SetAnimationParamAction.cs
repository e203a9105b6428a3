using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// What the bool, integer and float parameter setters share. The parameter name is read once per run, before
/// the targets; only animators that have the parameter (and whose object is active) are written and
/// recorded. With <see cref="revertOnStop"/> each recorded animator that still exists gets its value back
/// under that same name, in recording order.
/// </summary>
public abstract class SetAnimationParamAction<T, TValue> : VUKAction where TValue : VUKValue<T>, new()
{
    public VUKTarget target = new();
    public StringValue parameterName = new();
    public TValue value = new();
    public bool revertOnStop;

    [NonSerializedField] public List<T>? originalValues;
    [NonSerializedField] public List<Animator>? originalTargets;
    [NonSerializedField] public string? cachedParameterName;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    private protected abstract T Read(Animator animator, string name);

    private protected abstract void Write(Animator animator, string name, T v);

    public override List<ValidationResult> Validate() =>
        AnimationParamSetters.Validate(this, base.Validate(), target, parameterName, "target", "parameterName", "value");

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var name = cachedParameterName = parameterName?.GetValue(context) ?? "";
        var values = originalValues = new List<T>();
        var animators = originalTargets = new List<Animator>();
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            var animator = obj.GetComponent<Animator>();
            if (animator is null || !animator.HasParameter(name)) return;
            values.Add(Read(animator, name));
            animators.Add(animator);
            Write(animator, name, value is null ? default! : value.GetValue(context));
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null && originalTargets is not null && cachedParameterName is { } name)
            for (var i = 0; i < originalValues.Count && i < originalTargets.Count; i++)
                if (originalTargets[i].Exists()) Write(originalTargets[i], name, originalValues[i]);
        return base.Stop();
    }
}
