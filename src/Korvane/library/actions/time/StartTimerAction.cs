using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Starts a timer variable counting from now, then, with <see cref="reset"/>, sets its stopped reading back to its start value.</summary>
[VUKCategory("Time")]
[VUKDescription("Starts a timer variable.")]
public class StartTimerAction : VUKInstantAction
{
    public ValueReference timer = new();
    public BoolValue reset = new();

    /// <summary>Only the authoring check reads it.</summary>
    public FloatValue startingTime = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("timer"));
        results.AddRange(ValidateField("reset"));
        results.AddRange(ValidateField("startingTime"));
        if (startingTime is not null && !startingTime.IsReference && startingTime.value <= 0f)
            results.Add(ValidationResult.Warning(this, "startingTime", "Time values should be greater than 0."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        if (timer?.GetValue(context) is not TimerValue running) return;
        running.StartTiming(context);
        if (reset?.GetValue(context) ?? false) running.Reset(context);
    }
}
