/*
 * Fires a trigger on the animators of the target objects in one pass, with nothing recorded or
 * reverted, unlike the value setters; its authoring checks come from AnimationParamSetters.
 */
using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets a trigger parameter of the target objects' animators, once.</summary>
[VUKCategory("Animation")]
[VUKDescription("Sets a trigger parameter of the target animators.")]
public class SetTriggerAnimationParamAction : VUKInstantAction
{
    public VUKTarget target = new();
    public StringValue parameterName = new();

    public override List<ValidationResult> Validate() =>
        AnimationParamSetters.Validate(this, base.Validate(), target, parameterName, "target", "parameterName");

    public override void DoAction(VUKContext context)
    {
        // Read once before the walk, so all targets get the same name; a null becomes empty.
        var name = parameterName?.GetValue(context) ?? "";
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            var animator = obj.GetComponent<Animator>();
            // Targets without an animator or without this parameter are skipped silently.
            if (animator is not null && animator.HasParameter(name)) animator.SetTrigger(name);
        });
    }
}
