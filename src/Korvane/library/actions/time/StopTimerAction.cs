/*
 * Stops the timer that the reference yields in the run's context; a null reference, or one that
 * yields anything but a TimerValue, leaves the action without effect.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

[VUKCategory("Time")]
[VUKDescription("Stops a timer variable.")]
public class StopTimerAction : VUKInstantAction
{
    public ValueReference timer = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("timer"));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        if (timer?.GetValue(context) is TimerValue running) running.StopTiming(context);
    }
}
