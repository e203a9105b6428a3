using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Movement;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Puts an on-screen stick on a knob element: adds a fresh <see cref="VirtualJoystick"/> to the first object
/// of <see cref="joystick"/> and sets it up from this action's values; stopping destroys it again. When the
/// knob or the pad is missing or not a user-interface element it warns and stays running, doing nothing.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Adds an on-screen joystick to a user interface element, driving two named input axes.")]
public class VirtualJoystickControllerAction : VUKAction
{
    public VUKTarget joystick = new();
    public VUKTarget container = new();
    public StringValue horizontalAxis = new();
    public StringValue verticalAxis = new();
    public FloatValue movementAmount = new(0.3f);

    [NonSerializedField] public VirtualJoystick? component;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "joystick", "container", "horizontalAxis", "verticalAxis", "movementAmount" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var knob = UIElement(joystick, context);
        if (knob is null)
        {
            EngineLog.Warning("No Joystick or it is not a UI element!", GameObject);
            return run;
        }
        var pad = UIElement(container, context);
        if (pad is null)
        {
            EngineLog.Warning("No Container or it is not a UI element!", GameObject);
            return run;
        }
        var stick = knob.GameObject.AddComponent<VirtualJoystick>();
        stick.horizontalAxis = horizontalAxis?.GetValue(context);
        stick.verticalAxis = verticalAxis?.GetValue(context);
        stick.movementAmount = movementAmount is null ? 0.3f : movementAmount.GetValue(context);
        stick.joystick = knob;
        stick.container = pad;
        component = stick;
        return run;
    }

    public override bool Stop()
    {
        if (component.Exists()) EngineObject.Destroy(component);
        component = null;
        return base.Stop();
    }

    private static RectTransform? UIElement(VUKTarget? target, VUKContext context) =>
        target?.First(context) is { } obj && obj.Exists() ? obj.GetComponent<RectTransform>() : null;
}
