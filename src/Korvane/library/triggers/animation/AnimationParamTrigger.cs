using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// What the animation-parameter triggers share. Every <see cref="StartListening"/>, also one made while
/// already listening, registers anew the animator of each target object that has the parameter, with its
/// current value; objects and animators that appear later wait for the next start. A registered animator that
/// is destroyed is passed over and no longer counts.
/// </summary>
public abstract class AnimationParamTrigger<T> : VUKTrigger
{
    public VUKTarget target = new();
    public StringValue parameterName = new();

    [NonSerializedField] public Dictionary<Animator, T>? animatorStates;
    [NonSerializedField] public Animator[]? animatorList;

    /// <summary>The parameter name read when listening started (in all three parameter triggers).</summary>
    [NonSerializedField] public string boolParamName = "";

    [NonSerializedField] public VUKContext? context;

    /// <summary>The animator's current value of the parameter.</summary>
    private protected abstract T Read(Animator animator, string name);

    /// <summary>One frame's visit of the registered animators, in registration order.</summary>
    private protected abstract void Check(Animator[] animators);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", AnimationMessages.TriggerNoTarget));
        if (string.IsNullOrEmpty(parameterName?.value))
            results.Add(ValidationResult.Warning(this, "parameterName", "No parameter name is set, the trigger will have no effect."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var states = animatorStates = new Dictionary<Animator, T>();
        var name = parameterName?.GetValue(context) ?? "";
        boolParamName = name;
        this.context = context;
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            var animator = obj.GetComponent<Animator>();
            if (animator is null || states.ContainsKey(animator)) return;
            if (!animator.HasParameter(parameterName?.GetValue(context))) return;
            states.Add(animator, Read(animator, name));
        });
        animatorList = new Animator[states.Count];
        return base.StartListening(context, callback);
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        base.StopListening();
        animatorStates = null;
        animatorList = null;
        boolParamName = "";
        context = null;
    }

    protected override void Update()
    {
        if (!IsListening || animatorStates is null) return;
        var list = animatorList;
        if (list is null || list.Length != animatorStates.Count) list = animatorList = new Animator[animatorStates.Count];
        animatorStates.Keys.CopyTo(list, 0);
        Check(list);
    }

    private protected VUKContext KeptContext => context ??= new VUKContext(GameObject);
}
