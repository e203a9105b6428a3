using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Turns a named input axis, read through <see cref="InputWrapper"/> every frame, into controller-input
/// events on the first event manager of its target's first object. "OnJump" and "OnRun" fire at every
/// change; the other types fire in every frame the axis is not 0, plus once when it returns to 0. It never
/// stops by itself, and <see cref="lastInputValue"/> carries over to the next run.
/// </summary>
[VUKCategory("Input")]
[VUKDescription("Fires controller input events from a named input axis, every frame.")]
public class AxisInputAction : VUKAction
{
    public VUKTarget target = new();
    public StringValue inputAxisName = new();
    public InputEventType inputType;

    [NonSerializedField] public VUKEventManager? eventManager;
    [NonSerializedField] public float input;
    [NonSerializedField] public float lastInputValue;
    [NonSerializedField] public string? axis;

    public override bool IsContinuous => true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("inputAxisName"));
        if (inputAxisName is not null && !inputAxisName.IsReference && string.IsNullOrEmpty(inputAxisName.value))
            results.Add(ValidationResult.Warning(this, "inputAxisName", "Axis Name is not set, this script will do nothing."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        eventManager = (target ?? new VUKTarget()).First(context)?.GetComponent<VUKEventManager>();
        axis = inputAxisName?.GetValue(context);
        return run;
    }

    protected override void Update()
    {
        if (!IsRunning) return;
        // A name left out reads no axis at all rather than asking the engine for a nameless one every frame.
        input = string.IsNullOrEmpty(axis) ? 0f : InputWrapper.GetAxis(axis);
        var fire = inputType is InputEventType.OnJump or InputEventType.OnRun
            ? !input.Equals(lastInputValue)
            : input != 0f || lastInputValue != 0f;
        lastInputValue = input;
        if (fire && eventManager.Exists()) eventManager.FireEvent(InputEventNames.Of(inputType), input);
    }
}
