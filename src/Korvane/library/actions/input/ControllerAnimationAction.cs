using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Feeds each controller-input event of one type, heard on the state machine of the run's owner, into a
/// parameter of an animator: a float takes the value, an integer the value truncated toward zero (saturating,
/// NaN as 0), a bool whether it is not 0, and a trigger is set whatever the value. It stays running until
/// stopped; with <see cref="revertOnStop"/> the stop puts the controller's default value back.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Drives an animation parameter from a controller input event.")]
public class ControllerAnimationAction : VUKAction
{
    public InputEventType controllerEventType;
    public VUKTarget animationTarget = new();
    public StringValue parameterName = new();
    public bool revertOnStop;

    [NonSerializedField] public Animator? anim;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public AnimatorControllerParameter? param;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("animationTarget"));
        results.AddRange(ValidateField("parameterName"));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        // A target that resolves to nothing keeps the animator already held.
        if ((animationTarget ?? new VUKTarget()).First(context) is { } obj) anim = obj.GetComponent<Animator>();
        if (anim is null)
        {
            Stop();
            return run;
        }
        param = anim.GetParameter(parameterName?.GetValue(context));
        var machine = context.owner?.GetComponent<StateMachine>();
        if (param is null || machine is null)
        {
            Stop();
            return run;
        }
        subscriptions = new List<EventSubscription> { machine.Subscribe(InputEventNames.Of(controllerEventType), OnControllerEvent) };
        return run;
    }

    public override bool Stop()
    {
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions.Clear();
        if (revertOnStop && anim.Exists() && param is not null)
        {
            switch (param.Type)
            {
                case AnimatorControllerParameterType.Float: anim.SetFloat(param.Name, param.DefaultFloat); break;
                case AnimatorControllerParameterType.Int: anim.SetInteger(param.Name, param.DefaultInt); break;
                case AnimatorControllerParameterType.Bool: anim.SetBool(param.Name, param.DefaultBool); break;
            }
        }
        anim = null;
        param = null;
        return base.Stop();
    }

    private void OnControllerEvent(VUKEvent e)
    {
        if (!anim.Exists() || param is null) return;
        anim.SetAnimationValue(param, ControllerInput.ReadFloat(e.data));
    }
}
