using System.Collections;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Waits a number of seconds of game time (held while the time scale is 0), then runs its child actions and
/// stops when they have all stopped. A stop leaves the pending wait going unless <see cref="resetTimeOnStop"/>:
/// when that wait ends, the children run if the action is running again by then.
/// </summary>
[VUKAllowSubObjects(typeof(VUKAction))]
[VUKDescription("Waits a number of seconds, then runs its child actions.")]
public class DelayedAction : VUKYieldAction
{
    public FloatValue duration = new(1f);

    /// <summary>Stopping the action also ends its pending wait, so every run waits the full delay.</summary>
    public bool resetTimeOnStop;

    /// <summary>The first action of each active child, in child order; names and flags do not matter.</summary>
    public List<VUKAction> Actions => FilterChildren<VUKAction>();

    // A child that fails leaves the action running until something stops it.
    protected override bool StopOnFailure => false;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("duration"));
        if (duration is not null && !duration.IsReference)
        {
            if (duration.value == 0f)
                results.Add(ValidationResult.Warning(this, "duration", "Delay is set to 0, so this will not do anything."));
            else if (duration.value < 0f)
                results.Add(ValidationResult.Error(this, "duration", "Delay must be greater than 0."));
        }
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var seconds = duration is null ? 0f : duration.GetValue(context);
        // A wait until a time that no clock reaches would never end.
        if (float.IsNaN(seconds)) seconds = 0f;
        return Body(seconds, context);
    }

    private IEnumerator Body(float seconds, VUKContext context)
    {
        yield return new WaitForSeconds(seconds);
        if (!IsRunning) yield break;
        // A failure of a child is raised here and ends the task, which leaves the action running.
        yield return RunActions(Actions, context);
    }

    public override bool Stop()
    {
        if (IsRunning)
        {
            var actions = Actions;
            if (resetTimeOnStop && StoredAction is { } task)
            {
                StoredAction = null;
                StopCoroutine(task);
            }
            foreach (var action in actions)
                if (action.IsRunning) action.Stop();
        }
        return base.Stop();
    }
}
