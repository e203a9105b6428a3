using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires one controller-input event, named after <see cref="inputType"/>, with <see cref="inputValue"/> as a
/// 32-bit float on the first event manager of each target object; objects without one are passed over.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Fires a controller input event, such as \"OnWalk\", with a value on the target objects.")]
public class ControllerEventAction : VUKInstantAction
{
    public VUKTarget target = new();
    public FloatValue inputValue = new();
    public InputEventType inputType;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("inputValue"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var name = InputEventNames.Of(inputType);
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            var manager = obj.GetComponent<VUKEventManager>();
            if (manager is null) return;
            manager.FireEvent(name, inputValue is null ? 0f : inputValue.GetValue(context));
        });
    }
}
